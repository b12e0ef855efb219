using RummyNine.Server.Accounts;
using RummyNine.Server.Hosting;
using RummyNine.Server.Presence;
using RummyNine.Server.Push;
using RummyNine.Server.Version;
using RummyNine.Server.Rooms;

var builder = WebApplication.CreateBuilder(args);
builder.AddServerDefaults(args);
builder.AddOrleansSilo();
builder.Services.AddAccounts(builder.Configuration);
builder.Services.AddPresence(builder.Configuration);
builder.Services.AddPush(builder.Configuration);
builder.Services.AddVersionService(builder.Configuration);
builder.Services.AddRooms(builder.Configuration);

var app = builder.Build();
app.MapServerHealth();
app.MapAccounts();
app.MapPresence();
app.MapPush();
app.MapVersionService();
app.MapRooms();
app.Run();

/// <summary>Entry point marker so tests can host the server in-process.</summary>
public partial class Program;
