using System.Runtime.CompilerServices;

namespace Hoplark.Bench;

static class ProductStart
{
    // The game names its product before anything else runs; every benchmark process, a run's child too, does the same, the same way.
    [ModuleInitializer]
    internal static void NameProduct() => global::Hoplark.Program.NameProduct();
}
