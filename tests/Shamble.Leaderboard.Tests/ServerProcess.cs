using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace Shamble.Leaderboard.Tests;

/// <summary>The server's own program (dotnet Shamble.Leaderboard.dll) on a free loopback port.</summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>Starts the server with <paramref name="args"/>, on <paramref name="port"/> or a free one; the rate limits are lifted for loads.</summary>
    public static ServerProcess Start(string[] args, int port = 0)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Shamble.Leaderboard.dll"));
        foreach (var arg in args.Concat([
            "--urls", $"http://127.0.0.1:{port}",
            "--Leaderboard:AddressRequestsPerMinute=1000000", "--Leaderboard:TokenRequestsPerMinute=1000000", "--Leaderboard:RegistrationsPerHour=1000",
        ]))
            start.ArgumentList.Add(arg);
        var process = Process.Start(start)!;
        var output = new StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (output)
                output.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
        var listening = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                lock (output)
                    output.AppendLine(line);
                if (ListeningLine().Match(line) is { Success: true } match)
                    return new Uri(match.Groups[1].Value + "/");
            }
            return null;
        });
        if (!listening.Wait(TimeSpan.FromSeconds(60)) || listening.Result == null)
        {
            process.Kill();
            lock (output)
                throw new InvalidOperationException($"The leaderboard server did not start:\n{output}");
        }
        // Keep reading, so a full pipe never holds the server up.
        _ = Task.Run(() => process.StandardOutput.ReadToEnd());
        return new ServerProcess(process, listening.Result);
    }

    /// <summary>A free loopback port, for a server that must come back on the same address.</summary>
    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public HttpClient Client() => new() { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>SIGKILL: the process ends where it stands.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
            _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    [GeneratedRegex(@"listening on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();
}
