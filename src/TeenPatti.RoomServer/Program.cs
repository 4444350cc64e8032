using TeenPatti.RoomServer.Cluster;
using TeenPatti.RoomServer.Hosting;

try
{
    var app = RoomServerApp.Build(args);
    app.Run();
}
catch (ClusterStartException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

return 0;
