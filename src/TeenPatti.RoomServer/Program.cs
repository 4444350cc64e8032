using TeenPatti.RoomServer.Hosting;

var app = RoomServerApp.Build(args);
app.Run();
