using Engine;
using Engine.Media;

namespace Vendors.InGameAds;

/// <summary>
/// A stand-in of an in-game advertising placement (a billboard or a video screen in the game world).
/// It shows nothing real: while its object is active it counts seconds in view as impressions; a video
/// placement carries a looping stand-in video player, which is how a host tells the two apart.
/// </summary>
public sealed class InGameAdPlacement : Component
{
    public enum PlacementKind
    {
        Billboard = 0,
        Video = 1,
    }

    public PlacementKind Kind { get; set; } = PlacementKind.Billboard;
    public string PlacementId { get; set; } = "";
    public float SecondsInView { get; private set; }
    public int Impressions { get; private set; }

    protected internal override void OnWake()
    {
        if (Kind == PlacementKind.Video && SceneObject.GetComponentInChildren<VideoPlayer>(true) == null)
        {
            var player = SceneObject.AddComponent<VideoPlayer>();
            player.IsLooping = true;
            player.PlayOnAwake = false;
        }
    }

    protected internal override void OnUpdate()
    {
        SecondsInView += SceneObject.Loop.Time.UnscaledDelta;
        while (SecondsInView >= Impressions + 1) Impressions++;
    }
}
