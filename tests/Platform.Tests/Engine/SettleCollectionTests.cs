using Engine;

namespace Platform.Tests.Engine;

public sealed class SettleCollectionTests
{
    // Other tests may collect meanwhile, so only the collections this loop owes are counted on.
    [Fact]
    public void A_loaded_scene_is_followed_by_two_full_collections_once_it_has_settled()
    {
        var loop = new EngineLoop(new ManualClock()) { CollectsAfterLoads = true };
        loop.Scenes.Register("Start", _ => { });
        loop.Scenes.Load("Start");
        int before = GC.CollectionCount(GC.MaxGeneration);
        loop.StepSeconds(6);
        Assert.True(GC.CollectionCount(GC.MaxGeneration) - before >= 2);
    }
}
