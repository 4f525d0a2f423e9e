using System.Runtime.CompilerServices;
using Engine;

namespace Platform.Tests;

static class ProductStart
{
    // The engine runs only as a named product; these tests run it as the game names itself.
    [ModuleInitializer]
    internal static void NameProduct() => ProductIdentity.Start(new ProductIdentity("Hoplark", "HOPLARK_", "com.tovrel.hoplark"));
}
