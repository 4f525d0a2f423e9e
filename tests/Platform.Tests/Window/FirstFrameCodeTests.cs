using System.Runtime.CompilerServices;
using Engine.Window;

namespace Platform.Tests.Window;

/// <summary>The first frame's code compiled ahead: every listed method is found on this runtime and compiles without running.</summary>
public class FirstFrameCodeTests
{
    [Fact]
    public void Every_listed_method_is_found_and_compiles()
    {
        foreach (var (type, names) in FirstFrameCode.Methods())
            foreach (var name in names)
            {
                var found = FirstFrameCode.Find(type, name).ToList();
                Assert.True(found.Count > 0, $"{type} has no method {name}");
                foreach (var method in found) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
    }
}
