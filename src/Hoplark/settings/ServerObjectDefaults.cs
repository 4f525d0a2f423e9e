using TLServer.Requests;
using TLServer.Server;

namespace TLGameSettings.GameSettings;

/// <summary>
/// Gives a received document the groups it lacks from the built-in one, so that no reader meets an
/// absent group the built-in settings define.
/// </summary>
public static class ServerObjectDefaults
{
    /// <summary>Every nested object that is null in <paramref name="target"/> and set in <paramref name="source"/> becomes a copy of the source's, at every depth.</summary>
    public static void FillMissingGroups(ServerObjectBase target, ServerObjectBase source) => Fill(target, source, 0);

    static void Fill(ServerObjectBase target, ServerObjectBase source, int depth)
    {
        if (target == null || source == null || ReferenceEquals(target, source) || target.GetType() != source.GetType()) return;
        if (depth >= ServerObjectBase.MaxDepth) return;
        target.Populate();
        source.Populate();
        var type = target.GetType();
        var keys = ServerObjectMappings.GetKeys(type);
        if (keys == null) return;
        foreach (var key in keys)
        {
            var field = ServerObjectMappings.GetValue(type, key);
            if (!typeof(ServerObjectBase).IsAssignableFrom(field.FieldType)) continue;
            var from = field.GetValue(source) as ServerObjectBase;
            if (from == null) continue;
            if (field.GetValue(target) is ServerObjectBase present)
            {
                Fill(present, from, depth + 1);
                continue;
            }
            var copy = (ServerObjectBase)Activator.CreateInstance(from.GetType());
            copy.Clone(from);
            copy.m_populated = true;
            field.SetValue(target, copy);
        }
    }
}
