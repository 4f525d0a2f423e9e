using TLCore.Utils;

namespace TLGameplay;

/// <summary>A place for a project's scenario logic; empty in the kit.</summary>
public class ScenarioManager : MonoSingleton<ScenarioManager>
{
    protected override void Init() { }
}
