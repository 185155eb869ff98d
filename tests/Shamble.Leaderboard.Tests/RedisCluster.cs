/*
 * Starts three cluster-mode Redis servers and joins them into one cluster for store tests. The
 * constructor does the work: it starts the nodes, calls Form to assign slots and introduce the
 * nodes, and sets Address only once the cluster is ready. Callers must check Address for null
 * before use and dispose the object to stop the nodes.
 */
using System.Globalization;
using StackExchange.Redis;

namespace Shamble.Leaderboard.Tests;

/// <summary>
/// Three Redis nodes of our own formed into a cluster, the slots split evenly between them, so
/// that keys of different players land on different nodes. Null address when there is no redis-server.
/// </summary>
public sealed class RedisCluster : IDisposable
{
    private const int Nodes = 3;
    private const int Slots = 16384;

    private readonly List<RedisServer> _nodes = [];

    public RedisCluster()
    {
        for (int i = 0; i < Nodes; i++)
        {
            // Nodes already started stay in the list, so Dispose still stops them.
            if (RedisServer.TryStart(clusterNode: true) is not { } node)
                return;
            _nodes.Add(node);
        }
        Form();
        Address = "redis://" + string.Join(",", _nodes.Select(n => $"127.0.0.1:{n.Port}"));
    }

    public string? Address { get; }

    public void Dispose()
    {
        foreach (var node in _nodes)
            node.Dispose();
    }

    private void Form()
    {
        var admins = _nodes.Select(n => ConnectionMultiplexer.Connect($"127.0.0.1:{n.Port},allowAdmin=true")).ToList();
        try
        {
            for (int i = 0; i < Nodes; i++)
            {
                var server = admins[i].GetServer("127.0.0.1", _nodes[i].Port);
                // Integer division leaves no gap or overlap: 0 to 5460, 5461 to 10921 and 10922 to
                // 16383.
                int first = i * Slots / Nodes, last = (i + 1) * Slots / Nodes - 1;
                server.Execute("CLUSTER", "ADDSLOTSRANGE", first.ToString(CultureInfo.InvariantCulture), last.ToString(CultureInfo.InvariantCulture));
                if (i > 0)
                    server.Execute("CLUSTER", "MEET", "127.0.0.1", _nodes[0].Port.ToString(CultureInfo.InvariantCulture));
            }
            var deadline = DateTime.UtcNow.AddSeconds(30);
            // Each node is asked for its own view, because they learn of one another gradually and
            // one may be ready before the rest.
            while (!admins.Select((a, i) => (string)a.GetServer("127.0.0.1", _nodes[i].Port).Execute("CLUSTER", "INFO")!).All(info => info.Contains("cluster_state:ok", StringComparison.Ordinal)))
            {
                if (DateTime.UtcNow > deadline)
                    throw new TimeoutException("The test's Redis cluster did not form within 30 s.");
                Thread.Sleep(100);
            }
        }
        finally
        {
            foreach (var admin in admins)
                admin.Dispose();
        }
    }
}
