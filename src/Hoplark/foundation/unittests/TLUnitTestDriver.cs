using System.Collections;
using Engine;
using TLCore.Utils;

namespace TLCore.UnitTest;

/// <summary>
/// Runs the in-game tests once: makes the manager, hands every test a delegate that records its report,
/// runs the edit-mode tests on the shared routine host, then writes the "EDIT" and "PLAY" results files.
/// Nothing in the game starts it; a tool or a debug build does.
/// </summary>
public static class TLUnitTestDriver
{
    public const string EDIT_LABEL = "EDIT";
    public const string PLAY_LABEL = "PLAY";

    public static Routine Run(TLUnitTestNodeManager manager = null, Action<TLUnitTestNodeManager> finished = null)
    {
        manager ??= new TLUnitTestNodeManager();
        foreach (var map in new[] { manager.NodeInfoGroupEDIT, manager.NodeInfoGroupPLAY })
        {
            if (map == null) continue;
            foreach (var node in map.Values.SelectMany(list => list)) node.Callback.Initialise(new TLUnitTestResultDelegate(node));
        }
        return CoroutineHelper.Instance.Run(RunAndSave(manager, finished));
    }

    static IEnumerator RunAndSave(TLUnitTestNodeManager manager, Action<TLUnitTestNodeManager> finished)
    {
        yield return manager.RunAllMethodsEdit();
        try
        {
            manager.SaveToJson(manager.NodeInfoGroupEDIT, EDIT_LABEL);
            manager.SaveToJson(manager.NodeInfoGroupPLAY, PLAY_LABEL);
        }
        catch (Exception e)
        {
            Log.Warning("[TLUnitTestDriver] the results could not be written: " + e.Message);
        }
        finished?.Invoke(manager);
    }
}
