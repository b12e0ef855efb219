using RummyNine.Server.Accounts;
using RummyNine.Server.Hosting;
using RummyNine.Server.Rooms;

var builder = WebApplication.CreateBuilder(args);
builder.AddServerDefaults(args);
builder.Services.AddAccounts(builder.Configuration);
builder.AddOrleansSilo();
builder.Services.AddRooms(builder.Configuration);

var app = builder.Build();
app.MapGet("/health", () => Results.Ok(new { status = "ok" }));
app.MapAccounts();
app.MapRooms();
app.Run();

/// <summary>Entry point marker so tests can host the server in-process.</summary>
public partial class Program;
