using System.Collections;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>
/// Runs a short-lived program and reads what it writes, through the C library's spawn. The runtime's own process
/// class would load its pipes, sockets and tracing (about two megabytes of code kept mapped, and a socket thread)
/// for a few look-ups at start.
/// </summary>
internal static unsafe partial class ChildOutput
{
    const int O_WRONLY = 1;
    const int WNOHANG = 1, SIGKILL = 9;
    const short POSIX_SPAWN_SETSIGDEF = 0x04, POSIX_SPAWN_SETSIGMASK = 0x08;
    // Larger than glibc's own structures on every platform it builds for.
    const int SpawnStructBytes = 1024;

    /// <summary>
    /// What the program (found on the PATH) wrote to its standard output, in UTF-8, once it has ended with exit
    /// code 0; null where it could not start, ended otherwise, or did not end within <paramref name="timeoutMs"/>,
    /// when it is killed. It gets this process's environment, no input, and its errors go nowhere. Linux only.
    /// </summary>
    public static string Read(string program, IReadOnlyList<string> arguments, int timeoutMs)
    {
        int* pipe = stackalloc int[2];
        if (Pipe2(pipe, Libc.O_CLOEXEC) != 0) return null;
        byte* actions = stackalloc byte[SpawnStructBytes];
        byte* attributes = stackalloc byte[SpawnStructBytes];
        byte* signals = stackalloc byte[SpawnStructBytes];
        FileActionsInit(actions);
        AttributesInit(attributes);
        var strings = new List<nint>();
        byte** argv = null, envp = null;
        try
        {
            // As the runtime starts a child: output into the pipe, every signal at its default and none blocked.
            FileActionsAddDup2(actions, pipe[1], 1);
            FileActionsAddOpen(actions, 2, "/dev/null", O_WRONLY, 0);
            SigFillSet(signals);
            AttributesSetSigDefault(attributes, signals);
            SigEmptySet(signals);
            AttributesSetSigMask(attributes, signals);
            AttributesSetFlags(attributes, POSIX_SPAWN_SETSIGDEF | POSIX_SPAWN_SETSIGMASK);

            var args = new List<string>(arguments.Count + 1) { program };
            args.AddRange(arguments);
            var env = new List<string>();
            foreach (DictionaryEntry e in Environment.GetEnvironmentVariables()) env.Add(e.Key + "=" + e.Value);
            argv = Strings(args, strings);
            envp = Strings(env, strings);

            int pid;
            int failed = SpawnP(&pid, program, actions, attributes, argv, envp);
            Libc.Close(pipe[1]);
            pipe[1] = -1;
            if (failed != 0) return null;

            long deadline = Environment.TickCount64 + timeoutMs;
            var output = new byte[4096];
            int status;
            // A read that fails ends the output as its end would; one still waiting at the deadline ends the child.
            if (!Libc.ReadToEnd(pipe[0], ref output, out int length, deadline) && Environment.TickCount64 >= deadline)
            {
                Stop(pid);
                return null;
            }
            while (true)
            {
                int r = WaitPid(pid, &status, WNOHANG);
                if (r == pid) break;
                if (r < 0 && Marshal.GetLastPInvokeError() != Libc.EINTR) return null;
                if (Environment.TickCount64 > deadline)
                {
                    Stop(pid);
                    return null;
                }
                Thread.Sleep(1);
            }
            // Exited (not killed) with code 0.
            return status == 0 ? Encoding.UTF8.GetString(output, 0, length) : null;
        }
        finally
        {
            FileActionsDestroy(actions);
            AttributesDestroy(attributes);
            Libc.Close(pipe[0]);
            if (pipe[1] >= 0) Libc.Close(pipe[1]);
            foreach (var s in strings) Marshal.FreeCoTaskMem(s);
            NativeMemory.Free(argv);
            NativeMemory.Free(envp);
        }
    }

    /// <summary>Kills a child that has run out of time and waits for it, so that it neither runs on nor stays as a zombie.</summary>
    static void Stop(int pid)
    {
        Kill(pid, SIGKILL);
        int status;
        while (WaitPid(pid, &status, 0) < 0 && Marshal.GetLastPInvokeError() == Libc.EINTR) { }
    }

    /// <summary>A null-ended array of C strings; each string is added to <paramref name="owned"/> to be freed.</summary>
    static byte** Strings(List<string> values, List<nint> owned)
    {
        var array = (byte**)NativeMemory.AllocZeroed((nuint)(values.Count + 1), (nuint)sizeof(byte*));
        for (int i = 0; i < values.Count; i++)
        {
            var s = Marshal.StringToCoTaskMemUTF8(values[i]);
            owned.Add(s);
            array[i] = (byte*)s;
        }
        return array;
    }

    [LibraryImport(Libc.Name, EntryPoint = "pipe2")]
    private static partial int Pipe2(int* fds, int flags);

    [LibraryImport(Libc.Name, EntryPoint = "waitpid", SetLastError = true)]
    private static partial int WaitPid(int pid, int* status, int options);

    [LibraryImport(Libc.Name, EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    [LibraryImport(Libc.Name, EntryPoint = "posix_spawnp", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SpawnP(int* pid, string file, byte* actions, byte* attributes, byte** argv, byte** envp);

    [LibraryImport(Libc.Name, EntryPoint = "posix_spawn_file_actions_init")]
    private static partial int FileActionsInit(byte* actions);

    [LibraryImport(Libc.Name, EntryPoint = "posix_spawn_file_actions_destroy")]
    private static partial int FileActionsDestroy(byte* actions);

    [LibraryImport(Libc.Name, EntryPoint = "posix_spawn_file_actions_adddup2")]
    private static partial int FileActionsAddDup2(byte* actions, int fd, int newFd);

    [LibraryImport(Libc.Name, EntryPoint = "posix_spawn_file_actions_addopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int FileActionsAddOpen(byte* actions, int fd, string path, int flags, int mode);

    [LibraryImport(Libc.Name, EntryPoint = "posix_spawnattr_init")]
    private static partial int AttributesInit(byte* attributes);

    [LibraryImport(Libc.Name, EntryPoint = "posix_spawnattr_destroy")]
    private static partial int AttributesDestroy(byte* attributes);

    [LibraryImport(Libc.Name, EntryPoint = "posix_spawnattr_setflags")]
    private static partial int AttributesSetFlags(byte* attributes, short flags);

    [LibraryImport(Libc.Name, EntryPoint = "posix_spawnattr_setsigdefault")]
    private static partial int AttributesSetSigDefault(byte* attributes, byte* signals);

    [LibraryImport(Libc.Name, EntryPoint = "posix_spawnattr_setsigmask")]
    private static partial int AttributesSetSigMask(byte* attributes, byte* signals);

    [LibraryImport(Libc.Name, EntryPoint = "sigfillset")]
    private static partial int SigFillSet(byte* set);

    [LibraryImport(Libc.Name, EntryPoint = "sigemptyset")]
    private static partial int SigEmptySet(byte* set);
}
