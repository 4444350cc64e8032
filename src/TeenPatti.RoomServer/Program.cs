using TeenPatti.RoomServer.Cluster;
using TeenPatti.RoomServer.Hosting;

WebApplication app;
try
{
    app = RoomServerApp.Build(args);
}
catch (ClusterStartException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

// A node of a cluster stops by telling the membership, and with Redis gone it would wait for that without end:
// the clients are told and the rooms gone well before this, so past it the process ends anyway.
var stopLimit = TimeSpan.FromSeconds(20);
app.Lifetime.ApplicationStopping.Register(() => Task.Delay(stopLimit, app.Lifetime.ApplicationStopped).ContinueWith(_ =>
{
    app.Logger.LogWarning("The server did not stop within {Seconds} s (is Redis reachable?); exiting", stopLimit.TotalSeconds);
    Environment.Exit(3);
}, CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default));
app.Run();
return 0;
