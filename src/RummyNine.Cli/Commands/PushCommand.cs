/*
 * Sends one push message, to a single recipient or to everyone, and turns the server's answer into
 * a line of text and an exit code. The action checks its input before it touches the network:
 * first the choice of recipient, then the key, and a failure in either returns 2. After that an
 * accepted message returns 0, while a refusal, a bad address or a failed connection returns 1 with
 * the reason on the error stream.
 */
using System.CommandLine;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using RummyNine.Game.Localization;
using RummyNine.Protocol.Account;
using RummyNine.Protocol.Presence;

namespace RummyNine.Cli.Commands;

/// <summary>
/// <c>push --server URL --key KEY (--to EMAIL | --all) --title T --body B [--coins N]</c>: sends a push message
/// through the operator API. The key goes only into the request header; it is never printed.
/// </summary>
public sealed class PushCommand : ICliCommand
{
    /// <summary>
    /// PushBenchCommand reads this variable too, so one setting serves both commands.
    /// </summary>
    public const string KeyVariable = "RUMMYNINE_OPERATOR_KEY";

    public Command Create()
    {
        var server = new Option<string>("--server") { Description = T("CliPush.Key2"), DefaultValueFactory = _ => "http://127.0.0.1:5080" };
        var key = new Option<string?>("--key") { Description = T("CliPush.Key3") };
        var to = new Option<string?>("--to") { Description = T("CliPush.Key4") };
        var all = new Option<bool>("--all") { Description = T("CliPush.Key5") };
        var title = new Option<string>("--title") { Description = T("CliPush.Key6"), DefaultValueFactory = _ => "" };
        var body = new Option<string>("--body") { Description = T("CliPush.Key7"), DefaultValueFactory = _ => "" };
        var coins = new Option<int>("--coins") { Description = T("CliPush.Key8"), DefaultValueFactory = _ => 0 };
        var command = new Command("push", T("CliPush.Key1")) { server, key, to, all, title, body, coins };
        command.SetAction(async (parse, cancellationToken) =>
        {
            var output = parse.InvocationConfiguration.Output;
            var error = parse.InvocationConfiguration.Error;
            var recipient = parse.GetValue(to);
            var everyone = parse.GetValue(all);
            // Exactly one of --to and --all must be given. Both make true == true and neither
            // makes false == false, so both cases are refused; --all alone compares true with
            // false and goes on. A blank --to counts as not given.
            if (everyone == !string.IsNullOrWhiteSpace(recipient))
            {
                error.WriteLine(T("CliPush.Key9"));
                return 2;
            }
            var operatorKey = parse.GetValue(key);
            if (string.IsNullOrEmpty(operatorKey)) operatorKey = Environment.GetEnvironmentVariable(KeyVariable);
            if (string.IsNullOrEmpty(operatorKey))
            {
                error.WriteLine(T("CliPush.Key10"));
                return 2;
            }
            var address = parse.GetValue(server)!;
            // The address is parsed inside the try, so a malformed one ends in the same message as
            // a server that cannot be reached.
            try
            {
                using var http = new HttpClient { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(30) };
                // With --all the recipient is sent as null, even if a blank --to was given.
                using var request = new HttpRequestMessage(HttpMethod.Post, PresenceRoutes.AdminPush)
                {
                    Content = JsonContent.Create(new AdminPushRequest(everyone ? null : recipient, everyone, parse.GetValue(title)!, parse.GetValue(body)!, parse.GetValue(coins))),
                };
                request.Headers.Add(PresenceRoutes.OperatorKeyHeader, operatorKey);
                using var response = await http.SendAsync(request, cancellationToken);
                if (response.IsSuccessStatusCode)
                {
                    var answer = (await response.Content.ReadFromJsonAsync<AdminPushResponse>(cancellationToken))!;
                    output.WriteLine(Format("CliPush.Key11", answer.MessageId, answer.Recipients, answer.DeliveredNow));
                    return 0;
                }
                // A 404 whose length is zero or not stated gets its own message, as there is no
                // known text to show. A 404 with a stated body goes on below, where the server's
                // reason is printed.
                if (response.StatusCode == HttpStatusCode.NotFound && response.Content.Headers.ContentLength is null or 0)
                {
                    error.WriteLine(T("CliPush.Key14"));
                    return 1;
                }
                var text = await response.Content.ReadAsStringAsync(cancellationToken);
                ErrorResponse? problem = null;
                // The body may not be JSON, for instance when a proxy answers. Then problem stays
                // null and the raw text is printed in place of the error field.
                try { problem = System.Text.Json.JsonSerializer.Deserialize<ErrorResponse>(text, new System.Text.Json.JsonSerializerOptions(System.Text.Json.JsonSerializerDefaults.Web)); }
                catch (System.Text.Json.JsonException) { }
                error.WriteLine(Format("CliPush.Key12", (int)response.StatusCode, problem?.Error ?? text));
                return 1;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or UriFormatException)
            {
                // A TaskCanceledException stands for the 30-second timeout as well as for a stop
                // by the user, so both end here with exit code 1.
                error.WriteLine(Format("CliPush.Key13", address, e.Message));
                return 1;
            }
        });
        return command;
    }

    private static string T(string key) => LocalizationManager.Localize(key);

    private static string Format(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, T(key), args);
}
