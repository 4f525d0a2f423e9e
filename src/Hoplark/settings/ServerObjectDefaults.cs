using TLServer.Requests;
using TLServer.Server;

namespace TLGameSettings.GameSettings;

/// <summary>
/// Gives a received document the groups it lacks from the built-in one, so that no reader meets an
/// absent group the built-in settings define. The received document is never changed: it is the response
/// cache's own, and saved with it.
/// </summary>
public static class ServerObjectDefaults
{
    /// <summary>
    /// A copy of <paramref name="target"/> in which every nested object that is null there and set in
    /// <paramref name="source"/> is a copy of the source's, at every depth. Objects on the way down are copied
    /// too; <paramref name="target"/> and everything under it stay as they were.
    /// </summary>
    public static T WithMissingGroups<T>(T target, ServerObjectBase source) where T : ServerObjectBase => (T)Filled(target, source, 0);

    static ServerObjectBase Filled(ServerObjectBase target, ServerObjectBase source, int depth)
    {
        if (target == null || source == null || ReferenceEquals(target, source) || target.GetType() != source.GetType()) return target;
        if (depth >= ServerObjectBase.MaxDepth) return target;
        target.Populate();
        source.Populate();
        var type = target.GetType();
        var keys = ServerObjectMappings.GetKeys(type);
        if (keys == null) return target;
        var result = target.ShallowCopy();
        foreach (var key in keys)
        {
            var field = ServerObjectMappings.GetValue(type, key);
            if (!typeof(ServerObjectBase).IsAssignableFrom(field.FieldType)) continue;
            var from = field.GetValue(source) as ServerObjectBase;
            if (from == null) continue;
            if (field.GetValue(target) is ServerObjectBase present)
            {
                field.SetValue(result, Filled(present, from, depth + 1));
                continue;
            }
            var copy = (ServerObjectBase)Activator.CreateInstance(from.GetType());
            copy.Clone(from);
            copy.m_populated = true;
            field.SetValue(result, copy);
        }
        return result;
    }
}
