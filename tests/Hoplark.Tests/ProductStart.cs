using System.Runtime.CompilerServices;

namespace Hoplark.Tests;

static class ProductStart
{
    // The game names its product before anything else runs; the tests' process does the same, the same way.
    [ModuleInitializer]
    internal static void NameProduct() => global::Hoplark.Program.NameProduct();
}
