using System.Net.Sockets;

namespace Haulbay.Engine.Raylib.Tests;

/// <summary>Which X display numbers count as taken when looking for one to start Xvfb on.</summary>
public sealed class VirtualDisplayTests
{
    public enum LockFile { None, DeadServer, LiveServer, Garbled }

    public enum SocketFile { None, Refusing, Listening }

    [Theory]
    // Nothing there: free.
    [InlineData(LockFile.None, SocketFile.None, false)]
    // A killed server's leftovers, lock and socket: free (the next server clears them).
    [InlineData(LockFile.DeadServer, SocketFile.Refusing, false)]
    // Only a stale lock, or only a socket nobody listens on: free.
    [InlineData(LockFile.DeadServer, SocketFile.None, false)]
    [InlineData(LockFile.None, SocketFile.Refusing, false)]
    // A lock naming a running process: taken, whatever the socket does.
    [InlineData(LockFile.LiveServer, SocketFile.Refusing, true)]
    [InlineData(LockFile.LiveServer, SocketFile.None, true)]
    // A lock that names no process id cannot be judged: taken.
    [InlineData(LockFile.Garbled, SocketFile.None, true)]
    // A socket that answers: taken, even when the lock is stale.
    [InlineData(LockFile.None, SocketFile.Listening, true)]
    [InlineData(LockFile.DeadServer, SocketFile.Listening, true)]
    public void InUse_JudgesLeftoversByTheirServer(LockFile lockFile, SocketFile socketFile, bool expected)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("X display numbers are a Linux matter");
        const int n = 7;
        // Short, as a Unix socket's path is limited to about a hundred bytes.
        var root = Path.Combine("/tmp", $"vd-{Guid.NewGuid():N}"[..11]);
        Directory.CreateDirectory(Path.Combine(root, ".X11-unix"));
        Socket? socket = null;
        try
        {
            // Above the largest process id Linux hands out, so no such process exists.
            const int deadPid = 0x3FFF_FFFF;
            string? lockText = lockFile switch
            {
                LockFile.DeadServer => $"{deadPid,10}\n",
                LockFile.LiveServer => $"{Environment.ProcessId,10}\n",
                LockFile.Garbled => "not a pid\n",
                _ => null,
            };
            if (lockText != null) File.WriteAllText(Path.Combine(root, $".X{n}-lock"), lockText);
            if (socketFile != SocketFile.None)
            {
                socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(Path.Combine(root, ".X11-unix", $"X{n}")));
                if (socketFile == SocketFile.Listening) socket.Listen();
                else { socket.Dispose(); socket = null; } // the file stays behind, as a killed server leaves it
            }

            Assert.Equal(expected, VirtualDisplay.InUse(n, root));
            Assert.False(VirtualDisplay.InUse(n + 1, root)); // its neighbour has nothing
        }
        finally
        {
            socket?.Dispose();
            Directory.Delete(root, recursive: true);
        }
    }
}
