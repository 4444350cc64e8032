using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using TeenPatti.Client.Lobby;
using TeenPatti.RoomServer.Hosting;
using TeenPatti.VideoTable;

// The room server on a free loopback port and four guests at a private table through it, their cameras on; it
// prints the server's address and the table's invitation, then runs the guests until standard input closes.
// "cameras on" / "cameras off" on standard input switch the guests' cameras; each is answered "ready" once
// the table holds only the guests again (a window game that was there has gone).
string folder = Directory.CreateTempSubdirectory("tp-videotable-").FullName;
var app = RoomServerApp.Build(["--urls", "http://127.0.0.1:0"], new Dictionary<string, string?>
{
    ["Logging:LogLevel:Default"] = "Warning",
    ["Leaderboard:DatabasePath"] = Path.Combine(folder, "leaderboard.db"),
    ["Accounts:DatabasePath"] = Path.Combine(folder, "accounts.db"),
    ["Accounts:KeyFolder"] = Path.Combine(folder, "keys"),
});
await app.StartAsync();
var server = new Uri(app.Urls.First());
using var loggers = LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Error));
using var guests = new TableGuests(server, loggers);
string[] names = ["Meera", "Kabir", "Zoya", "Dev"];
int exitCode = 0;
try
{
    guests.Add(names[0], link: null);
    RunUntil(() => guests.AllAtTable && guests.Host.Rooms.Room is not null, "the first guest at his table", 60);
    string link = InviteLink.Compose(guests.Host.Services.Settings.InvitePrefix, guests.Host.Rooms.Room!.Name);
    foreach (string name in names[1..])
        guests.Add(name, link);
    RunUntil(() => guests.AllAtTable && guests.Host.Rooms.Players.Count == names.Length, "every guest at the table", 90);
    Console.WriteLine("server " + server);
    Console.WriteLine("link " + link);
    Console.WriteLine("ready");

    var commands = new BlockingCollection<string>();
    var reader = new Thread(() =>
    {
        while (Console.ReadLine() is { } line)
            commands.Add(line.Trim());
        commands.CompleteAdding();
    }) { IsBackground = true };
    reader.Start();
    bool answerWhenAlone = false;
    while (!commands.IsCompleted)
    {
        while (commands.TryTake(out var command))
        {
            if (command is "cameras on" or "cameras off")
            {
                guests.CamerasOn = command == "cameras on";
                answerWhenAlone = true;
            }
        }

        if (answerWhenAlone && guests.Host.Rooms.Players.Count == names.Length)
        {
            answerWhenAlone = false;
            Console.WriteLine("ready");
        }
        Pace();
    }
}
catch (TimeoutException e)
{
    Console.Error.WriteLine(e.Message);
    exitCode = 1;
}
finally
{
    guests.Dispose();
    await app.StopAsync();
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
}
return exitCode;

void RunUntil(Func<bool> condition, string what, double seconds)
{
    var limit = Stopwatch.StartNew();
    while (!condition())
    {
        if (limit.Elapsed.TotalSeconds > seconds)
            throw new TimeoutException("Timed out waiting for " + what);
        Pace();
    }
}

// One frame of every guest, 60 a second.
void Pace()
{
    long start = Stopwatch.GetTimestamp();
    guests.Frame();
    var left = TimeSpan.FromSeconds(1.0 / 60) - Stopwatch.GetElapsedTime(start);
    if (left > TimeSpan.Zero)
        Thread.Sleep(left);
}
