using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TeenPatti.Rooms.Tests.Cluster;

/// <summary>A redis-server of the test's own, on a free loopback port, keeping nothing on disk; killed on dispose.</summary>
public sealed class RedisProcess : IDisposable
{
    private readonly Process process;

    private RedisProcess(Process process, int port)
    {
        this.process = process;
        Port = port;
    }

    public int Port { get; }

    /// <summary>The connection string the nodes take (Cluster:Redis).</summary>
    public string ConnectionString => $"127.0.0.1:{Port}";

    public static RedisProcess Start(int port = 0)
    {
        // Zero asks for a free port. Another value is used as given, so a server can be started
        // again on an address its clients already hold.
        port = port == 0 ? FreePort() : port;
        var info = new ProcessStartInfo("redis-server")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
            info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("redis-server did not start");
        // Reads and drops the redirected output, so that a full pipe cannot block the server.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var redis = new RedisProcess(process, port);
        var watch = Stopwatch.StartNew();
        while (!redis.Answers())
        {
            // An early exit, for instance because the port was taken, ends the wait at once
            // instead of after 10 seconds.
            if (process.HasExited || watch.Elapsed > TimeSpan.FromSeconds(10))
            {
                redis.Dispose();
                throw new InvalidOperationException("redis-server did not answer on its port");
            }
            Thread.Sleep(20);
        }
        return redis;
    }

    private const int FirstPort = 20000, PortCount = 12000;
    private static int nextPort = Random.Shared.Next(PortCount);

    /// <summary>
    /// A free loopback port (free when asked; the caller binds it soon after). Taken below the kernel's ephemeral
    /// range: a port from that range could go to another test's outgoing connection before the caller binds it.
    /// </summary>
    public static int FreePort()
    {
        for (var tries = 0; ; tries++)
        {
            var port = FirstPort + (int)((uint)Interlocked.Increment(ref nextPort) % PortCount);
            try
            {
                using var socket = new TcpListener(IPAddress.Loopback, port);
                socket.Start();
                return port;
            }
            catch (SocketException) when (tries < 200)
            {
            }
        }
    }

    private bool Answers()
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, Port);
            var stream = client.GetStream();
            // PING goes as a plain text command, and a ready server replies +PONG. Another reply,
            // or a refused connection, counts as not ready.
            stream.Write("PING\r\n"u8);
            var buffer = new byte[16];
            var read = stream.Read(buffer);
            return Encoding.ASCII.GetString(buffer, 0, read).StartsWith("+PONG", StringComparison.Ordinal);
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Redis goes away under the nodes.</summary>
    public void Kill()
    {
        // The check lets Dispose follow a Kill the test has already made.
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
