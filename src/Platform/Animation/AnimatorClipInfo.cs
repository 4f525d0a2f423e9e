namespace Engine.Animation;

/// <summary>The clip a layer's current state plays and its weight in the blend.</summary>
public readonly record struct AnimatorClipInfo(string ClipName, float Length, float Weight);
