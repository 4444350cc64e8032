using System.Net.Http.Headers;
using System.Text;
using TeenPatti.Leaderboard;
using TeenPatti.Rooms.Protocol;
using TeenPatti.Rooms.SignalR;

namespace TeenPatti.LoadTest;

/// <summary>
/// Abuse beside the measured traffic, so the legitimate clients' latency under it shows in the same run:
/// negotiate requests, leave-call floods, lobby churn (join and leave a room in a loop), leaderboard posts.
/// </summary>
public static class Flood
{
    public static readonly string[] Kinds = ["none", "negotiate", "leave", "lobby", "posts"];

    /// <summary>Runs <paramref name="kind"/> against the server until <paramref name="stop"/>; returns the requests made.</summary>
    public static async Task<long> RunAsync(string kind, Uri server, int workers, CancellationToken stop)
    {
        long made = 0;
        var tasks = Enumerable.Range(0, kind == "none" ? 0 : workers).Select(i => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    Interlocked.Add(ref made, kind switch
                    {
                        "negotiate" => await NegotiateAsync(server, stop),
                        "leave" => await LeaveAsync(server, i, stop),
                        "lobby" => await LobbyAsync(server, i, stop),
                        "posts" => await PostsAsync(server, i, stop),
                        _ => 0,
                    });
                }
                catch (Exception) when (!stop.IsCancellationRequested)
                {
                    // Refused or cut off, as it should be: go again.
                }
                catch (Exception)
                {
                    return;
                }
            }
        })).ToArray();
        await Task.WhenAll(tasks);
        return made;
    }

    /// <summary>
    /// Starts this executable as the abuser, apart from the measured clients so that its own work does not show as
    /// their latency; it floods <paramref name="server"/> until its standard input closes.
    /// </summary>
    public static System.Diagnostics.Process StartProcess(string kind, Uri server, int workers)
    {
        var info = new System.Diagnostics.ProcessStartInfo
        {
            FileName = Environment.ProcessPath!,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet")
            info.ArgumentList.Add(typeof(Flood).Assembly.Location);
        foreach (var a in new[] { "--flood-at", server.ToString(), "--flood", kind, "--flood-workers", workers.ToString() })
            info.ArgumentList.Add(a);
        return System.Diagnostics.Process.Start(info) ?? throw new InvalidOperationException("could not start the flood process");
    }

    /// <summary>The abuser's side of <see cref="StartProcess"/>: prints the requests made when told to stop.</summary>
    public static async Task<int> ServeAsync(string kind, Uri server, int workers)
    {
        using var stop = new CancellationTokenSource();
        var abuse = RunAsync(kind, server, workers, stop.Token);
        await Task.Run(() => { while (Console.In.ReadLine() is not null) { } });
        await stop.CancelAsync();
        Console.WriteLine($"requests={await abuse}");
        return 0;
    }

    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(5) };

    private static async Task<long> NegotiateAsync(Uri server, CancellationToken stop)
    {
        var url = new Uri(server, SignalRTransportOptions.Default.HubPath + "/negotiate?negotiateVersion=1");
        for (var i = 0; i < 100; i++)
            using (await Http.PostAsync(url, null, stop)) { }
        return 100;
    }

    private static async Task<long> LeaveAsync(Uri server, int worker, CancellationToken stop)
    {
        await using var hub = await RawHub.ConnectAsync(server, $"leave-{worker}", stop);
        long sent = 0;
        while (!stop.IsCancellationRequested && hub.IsOpen)
        {
            await hub.InvokeAsync(SignalRRoomTransport.LeaveMethod, [], stop);
            sent++;
        }
        return sent;
    }

    private static async Task<long> LobbyAsync(Uri server, int worker, CancellationToken stop)
    {
        await using var hub = await RawHub.ConnectAsync(server, $"churn-{worker}", stop);
        var room = $"churn-{worker}";
        long sent = 0;
        while (!stop.IsCancellationRequested && hub.IsOpen)
        {
            await hub.SendAsync(new CreateRoomRequest(room, new RoomOptions(MaxPlayers: 5, EmptyRoomTtl: 60_000), AutoCleanUp: true), stop);
            await hub.SendAsync(new LeaveRoomRequest(), stop);
            await hub.SendAsync(new JoinRoomRequest(room, AutoCleanUp: true), stop);
            await hub.SendAsync(new LeaveRoomRequest(), stop);
            sent += 4;
            // At the rate a room frame allowance keeps up; the churn is in what each leave costs the server.
            await Task.Delay(40, stop);
        }
        return sent;
    }

    private static async Task<long> PostsAsync(Uri server, int worker, CancellationToken stop)
    {
        await using var hub = await RawHub.ConnectAsync(server, $"poster-{worker}", stop);
        var token = await hub.TokenAsync(stop);
        long sent = 0;
        while (!stop.IsCancellationRequested && hub.IsOpen)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, LeaderboardPaths.Scores("money")))
            {
                Content = new StringContent($"{{\"score\":{sent}}}", Encoding.UTF8, "application/json"),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using (await Http.SendAsync(request, stop)) { }
            sent++;
        }
        return sent;
    }
}
