using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Shamble.Leaderboard.Testing;

/// <summary>
/// A redis-server of our own on a free loopback port, keeping its data in a temporary folder
/// with the append-only file synced on every write. Shared by the tests and the benchmark.
/// </summary>
public sealed class RedisServer : IDisposable
{
    /// <summary>Set by .ci/redis to the Redis it started for the run; used instead of starting one.</summary>
    public const string AddressVariable = "SHAMBLE_TEST_REDIS";

    private readonly string _folder = Directory.CreateTempSubdirectory("shamble-redis-").FullName;
    private Process? _process;

    private readonly bool _clusterNode;

    private RedisServer(int port, bool clusterNode)
    {
        Port = port;
        _clusterNode = clusterNode;
    }

    public int Port { get; }

    public string Address => $"redis://127.0.0.1:{Port}";

    public static string? Executable()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Append("/usr/bin").Append("/usr/sbin"))
        {
            var path = Path.Combine(folder, "redis-server");
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    /// <summary>The Redis the run was given, or null.</summary>
    public static string? GivenAddress() => Environment.GetEnvironmentVariable(AddressVariable) is { Length: > 0 } address ? address : null;

    /// <summary>Starts a fresh server (a node of a cluster yet to be formed when <paramref name="clusterNode"/>), or gives null when the machine has no redis-server.</summary>
    public static RedisServer? TryStart(bool clusterNode = false)
    {
        if (Executable() == null)
            return null;
        var server = new RedisServer(FreePort(), clusterNode);
        server.Start();
        return server;
    }

    /// <summary>Starts the server again on the same port and folder (after <see cref="Kill"/>), replaying its append-only file.</summary>
    public void Start()
    {
        var start = new ProcessStartInfo(Executable()!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[]
        {
            "--bind", "127.0.0.1", "--port", Port.ToString(CultureInfo.InvariantCulture),
            "--dir", _folder, "--appendonly", "yes", "--appendfsync", "always", "--save", "",
            "--protected-mode", "yes", "--daemonize", "no",
        })
            start.ArgumentList.Add(arg);
        if (_clusterNode)
            foreach (var arg in new[] { "--cluster-enabled", "yes", "--cluster-config-file", "nodes.conf" })
                start.ArgumentList.Add(arg);
        _process = Process.Start(start)!;
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            if (_process.HasExited)
                throw new InvalidOperationException($"redis-server exited with code {_process.ExitCode}.");
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                using var stream = client.GetStream();
                stream.Write("PING\r\n"u8);
                var buffer = new byte[64];
                int read = stream.Read(buffer);
                // A server still loading its append-only file answers -LOADING.
                if (read > 0 && buffer[0] == (byte)'+')
                    return;
            }
            catch (SocketException)
            {
            }
            Thread.Sleep(50);
        }
        throw new TimeoutException("redis-server did not start within 20 s.");
    }

    /// <summary>Ends the server with SIGKILL: nothing is flushed beyond what it already synced.</summary>
    public void Kill()
    {
        if (_process is { HasExited: false })
        {
            _process.Kill();
            _process.WaitForExit();
        }
        _process?.Dispose();
        _process = null;
    }

    public void Dispose()
    {
        Kill();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
