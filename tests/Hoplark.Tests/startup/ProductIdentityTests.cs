/*
 * Pins the window title, variable names, data folder and package id that the engine takes from the
 * game's identity, and shows that a second, different identity is refused.
 */
using Engine;
using Engine.Device;
using Engine.Net;
using Engine.Storage;
using Engine.Window;

namespace Hoplark.Tests.startup;

public sealed class ProductIdentityTests
{
    [Fact]
    public void The_engine_reads_the_names_the_game_gives_it()
    {
        // Outside scripts set these variables and look in this folder: the names must not drift.
        Assert.Equal("Hoplark", new WindowOptions().Title);
        Assert.Equal("HOPLARK_DATA_DIR", DataFolder.EnvironmentVariable);
        Assert.Equal("Hoplark", Path.GetFileName(DataFolder.DefaultRoot(null)));
        Assert.Equal("HOPLARK_OFFLINE", Network.OfflineVariable);
        Assert.Equal("Hoplark", AppInfo.ProductName);
        Assert.Equal("com.tovrel.hoplark", AppInfo.PackageId);
    }

    [Fact]
    public void The_product_is_named_once()
    {
        // An identity with equal values is accepted without replacing the instance held; a
        // different one throws and leaves the current one in place.
        ProductIdentity.Start(new ProductIdentity("Hoplark", "HOPLARK_", "com.tovrel.hoplark"));
        Assert.Throws<InvalidOperationException>(() => ProductIdentity.Start(new ProductIdentity("Other", "OTHER_", "com.example.other")));
        Assert.Same(Program.Identity, ProductIdentity.Current);
    }
}
