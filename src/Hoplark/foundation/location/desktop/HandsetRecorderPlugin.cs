/*
 * Answers the Java bridge's calls for the recorder class in C#. The registered handler counts
 * constructions, and each object it returns notes its activity and the form of the key when
 * recording starts. These notes are static, shared by all recorder objects and guarded by one
 * lock. EnsureRegistered has to run before the class is constructed through the bridge, and Reset
 * clears both the notes and the registration.
 */
using Engine;
using Engine.Android;

namespace TLCore.Native.Huq.Desktop;

/// <summary>
/// Desktop stand-in of the location-data vendor's Java recorder: it records that recording started and
/// with which activity, never the key itself, and collects no location.
/// </summary>
public static class HandsetRecorderPlugin
{
    public const string CLASS_NAME = "io.huq.hsa.HandsetRecorder";

    static readonly object s_lock = new();
    static int s_constructed;
    static readonly List<JavaObject> s_startedWith = new();
    static bool s_lastKeyWasGuid;

    public static int Constructed { get { lock (s_lock) return s_constructed; } }
    /// <summary>The activity of each start, in order.</summary>
    public static IReadOnlyList<JavaObject> Starts { get { lock (s_lock) return s_startedWith.ToArray(); } }
    public static bool LastKeyWasGuidForm { get { lock (s_lock) return s_lastKeyWasGuid; } }

    public static void EnsureRegistered()
    {
        // A handler already registered under this name is kept, so repeated calls are harmless.
        if (!JavaBridge.IsRegistered(CLASS_NAME)) JavaBridge.Register(Create());
    }

    public static JavaClassHandler Create() => new JavaClassHandler(CLASS_NAME).OnConstruct(_ =>
    {
        lock (s_lock) s_constructed++;
        return new JavaObject(CLASS_NAME).OnCall("startRecording", (Action<object[]>)(args =>
        {
            lock (s_lock)
            {
                // A start with no arguments, or with a first argument of another type, adds null,
                // so the list still has one entry per start.
                s_startedWith.Add(args.Length > 0 ? args[0] as JavaObject : null);
                s_lastKeyWasGuid = args.Length > 1 && args[1] is string key && Guid.TryParseExact(key, "D", out Guid _);
            }
            Log.Info("Location-data stand-in: recording started; nothing is collected on the desktop.");
        }));
    });

    internal static void Reset()
    {
        lock (s_lock)
        {
            s_constructed = 0;
            s_startedWith.Clear();
            s_lastKeyWasGuid = false;
        }
        JavaBridge.Unregister(CLASS_NAME);
    }
}
