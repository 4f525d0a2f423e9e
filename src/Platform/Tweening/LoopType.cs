namespace Engine.Tweening;

public enum LoopType
{
    /// <summary>Every pass runs from the start to the end.</summary>
    Restart,
    /// <summary>Passes run forwards and backwards in turn.</summary>
    Yoyo,
}
