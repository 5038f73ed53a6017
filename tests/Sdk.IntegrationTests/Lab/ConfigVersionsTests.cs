/*
 * Runs the service's configuration store through its HTTP interface: saves, refusals, conflicts,
 * restores, size limits and the HTML pages. xUnit builds a new instance of the class for every
 * test case, so InitializeAsync gives each one its own service, directory and database, seeded
 * with the sample as version 1. Most tests build a document with Edit, wrap it with
 * LabFixture.SaveBody and post it to /configs. They then read back the served document, the
 * version header or the number of versions. A save names the version it was edited from, so the
 * base numbers in a test have to follow the saves before it.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Hordekeep.PublisherServices;

namespace Hordekeep.Sdk.IntegrationTests.Lab;

/// <summary>The configuration's versions: seeded by the file, edited with the admin key, checked, compared, restored.</summary>
public sealed class ConfigVersionsTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body, so tests can use it without
    /// a null check.
    /// </summary>
    private LabFixture _lab = null!;

    public async Task InitializeAsync() => _lab = await LabFixture.StartAsync(LabFixture.Sample);

    public async Task DisposeAsync() => await _lab.DisposeAsync();

    /// <summary>
    /// Parses the sample afresh on every call, so one test's change can't leak into another's
    /// document. The result is compact JSON without spaces after colons, which is why assertions on
    /// the served body look for "value":5 and not "value": 5.
    /// </summary>
    private static string Edit(Action<JsonNode> change)
    {
        var document = JsonNode.Parse(LabFixture.Sample)!;
        change(document);
        return document.ToJsonString();
    }

    /// <summary>
    /// Gives documents that differ from the sample in one number. The sample holds 2 there, so
    /// another value makes a real change, and the value found in the served body tells which save
    /// won.
    /// </summary>
    private static string FirstInterLevel(int value) => Edit(d => d["remote_config"]!["parameters"]![0]!["value"] = value);

    [Fact]
    public async Task TheFileSeedsTheStoreAndEditsAreServedNewestFirstAcrossRestarts()
    {
        var (status, body, version) = await _lab.ConfigAsync();
        // The seeded document comes back character for character, not only with equal content; the
        // version is text because it is read from a response header.
        Assert.Equal((200, LabFixture.Sample, "1"), (status, body, version));

        var (saved, answer) = await _lab.PostAsync("/configs", LabFixture.SaveBody(1, FirstInterLevel(5), "five"));
        Assert.Equal(200, saved);
        Assert.Equal(2, answer.GetProperty("version").GetInt64());
        Assert.Contains("\"value\":5", (await _lab.ConfigAsync()).Body);

        // An unchanged file adds nothing at a restart; the edit stays the one served.
        await _lab.RestartAsync();
        // The file on disk still holds the sample here, so a service that seeded again at each
        // start would serve version 3 with the old value.
        Assert.Equal("2", (await _lab.ConfigAsync()).Version);
        Assert.Equal(2, await _lab.VersionCountAsync());

        // A file edited afterwards is the newest again.
        await File.WriteAllTextAsync(_lab.ConfigFile, FirstInterLevel(9));
        // No restart lies between the write and this request: asking for the configuration is
        // enough for the changed file to become version 3.
        var fromFile = await _lab.ConfigAsync();
        Assert.Equal("3", fromFile.Version);
        Assert.Contains("\"value\":9", fromFile.Body);

        // A file gone broken is not served while its own version is the newest ...
        await File.WriteAllTextAsync(_lab.ConfigFile, "{\"half\":");
        // Version 3 came from the file, so the broken file shows as an error instead of the last
        // good document being served in its place.
        Assert.Equal(500, (await _lab.ConfigAsync()).Status);

        // ... but no longer once an edit was saved over it.
        Assert.Equal(200, (await _lab.PostAsync("/configs", LabFixture.SaveBody(3, FirstInterLevel(4)))).Status);
        // The base was 3 because the broken file added no version, so this save becomes 4. It is
        // served although the file on disk is still broken.
        Assert.Equal((200, "4"), ((await _lab.ConfigAsync()).Status, (await _lab.ConfigAsync()).Version));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the admin key to send (null sends no
    /// header), the body, the expected status and a part of the expected error. Document faults are
    /// made by one change to the valid sample, so the named path can only come from that change.
    /// The lone surrogate stands in a raw string literal, so the escape reaches the service as
    /// written. The duplicated experiment is cloned first, because a JsonNode that already has a
    /// parent can't be added to another place.
    /// </summary>
    public static TheoryData<string, string?, string, int, string> RefusedSaves() => new()
    {
        { "no admin key", null, LabFixture.SaveBody(1, LabFixture.Minimal), 401, "admin key" },
        { "the SDK key", LabFixture.SdkKey, LabFixture.SaveBody(1, LabFixture.Minimal), 401, "admin key" },
        { "not JSON", LabFixture.AdminKey, "{\"base_version\":", 400, "body is not valid JSON" },
        { "an array", LabFixture.AdminKey, "[1]", 400, "body must be a JSON object" },
        { "an unknown member", LabFixture.AdminKey, """{"base_version":1,"document":{},"author":"me"}""", 400, "unknown member \"author\"" },
        { "no base version", LabFixture.AdminKey, """{"document":{}}""", 400, "base_version" },
        { "a negative base version", LabFixture.AdminKey, """{"base_version":-1,"document":{}}""", 400, "base_version" },
        { "a document that is text", LabFixture.AdminKey, """{"base_version":1,"document":"{}"}""", 400, "document must be a JSON object" },
        { "a lone surrogate", LabFixture.AdminKey, """{"base_version":1,"comment":"\ud800","document":{}}""", 400, "body.comment" },
        { "no experiments", LabFixture.AdminKey, LabFixture.SaveBody(1, """{"remote_config":{"parameters":[],"conditions":[]}}"""), 400, "config.experiments: member is missing" },
        { "a key that is a number", LabFixture.AdminKey, LabFixture.SaveBody(1, Edit(d => d["remote_config"]!["parameters"]![1]!["key"] = 5)), 400, "remote_config.parameters[1].key: expected a string" },
        { "a status no client knows", LabFixture.AdminKey, LabFixture.SaveBody(1, Edit(d => d["experiments"]![0]!["status"] = "paused")), 400, "experiments[0].status: unknown experiment status" },
        { "a share over 100", LabFixture.AdminKey, LabFixture.SaveBody(1, Edit(d => d["experiments"]![0]!["percentage"] = 150)), 400, "experiments[0].percentage: 150 is outside 0 to 100" },
        { "an unknown operator", LabFixture.AdminKey, LabFixture.SaveBody(1, Edit(d => d["remote_config"]!["conditions"]![0]!["segments"]![0]!["condition"] = "~")), 400, "remote_config.conditions[0].segments[0].condition: unknown operator" },
        { "a value for a missing condition", LabFixture.AdminKey, LabFixture.SaveBody(1, Edit(d => d["remote_config"]!["parameters"]![0]!["conditions"]![0]!["condition_id"] = 7)), 400, "parameters[0].conditions[0].condition_id: no condition has the id 7" },
        { "a variant id 0", LabFixture.AdminKey, LabFixture.SaveBody(1, Edit(d => d["experiments"]![0]!["variants"]![1]!["id"] = 0)), 400, "experiments[0].variants[1].id: a variant id is never 0" },
        { "two experiments with one id", LabFixture.AdminKey, LabFixture.SaveBody(1, Edit(d => d["experiments"]!.AsArray().Add(d["experiments"]![0]!.DeepClone()))), 400, "experiments[1].id: another experiment has the id 10" },
        { "a repeated parameter key", LabFixture.AdminKey, LabFixture.SaveBody(1, Edit(d => d["remote_config"]!["parameters"]![1]!["key"] = "first_inter_level")), 400, "first_inter_level" },
    };

    [Theory]
    [MemberData(nameof(RefusedSaves))]
    public async Task AFaultyEditIsRefusedNamingTheFaultAndSavesNothing(string what, string? adminKey, string body, int status, string expected)
    {
        var (answered, answer) = await _lab.PostAsync("/configs", body, adminKey);
        // Assert.True is used for its message: on a mismatch it shows the row's label and the
        // service's answer, where Assert.Equal would show just two numbers.
        Assert.True(status == answered, what + ": " + answer);
        Assert.Contains(expected, answer.GetProperty("error").GetString(), StringComparison.Ordinal);
        // A refusal must leave no trace: the seeded version is still the only one, and its text is
        // still served unchanged.
        Assert.Equal(1, await _lab.VersionCountAsync());
        Assert.Equal(LabFixture.Sample, (await _lab.ConfigAsync()).Body);
    }

    [Fact]
    public async Task ABodyNotDeclaredJsonIsRefused()
    {
        // The key, base version and document are all acceptable, so the 415 can only come from the
        // content type.
        var (status, _) = await _lab.PostAsync("/configs", LabFixture.SaveBody(1, LabFixture.Minimal), contentType: "text/plain");
        Assert.Equal(415, status);
    }

    [Fact]
    public async Task TwoEditsOfOneVersionAtOnceSaveOneAndTellTheOtherItLost()
    {
        // Six saves with the values 3 to 8 start together, all edited from version 1. None of them
        // is the sample's 2, so each is a real change. Task.WhenAll keeps the order of its tasks,
        // so saves[i] is the answer for the value i + 3.
        var saves = await Task.WhenAll(Enumerable.Range(3, 6).Select(v => _lab.PostAsync("/configs", LabFixture.SaveBody(1, FirstInterLevel(v)))));
        var won = Assert.Single(saves, s => s.Status == 200);
        Assert.All(saves.Where(s => s.Status != 200), s =>
        {
            Assert.Equal(409, s.Status);
            // A losing save is told which version is now the newest, so its sender knows what to
            // compare with before trying again.
            Assert.Equal(2, s.Body.GetProperty("newest").GetInt64());
        });
        Assert.Equal(2, await _lab.VersionCountAsync());

        // The winner sent again (its answer lost on the way) is not saved twice; the loser, sent again, still loses.
        var winner = Array.IndexOf(saves, won) + 3;
        var again = await _lab.PostAsync("/configs", LabFixture.SaveBody(1, FirstInterLevel(winner)));
        // The base is stale by now, yet the answer is 200 with version 2 and saved false, because
        // the content equals what that version holds.
        Assert.Equal((200, 2L, false), (again.Status, again.Body.GetProperty("version").GetInt64(), again.Body.GetProperty("saved").GetBoolean()));
        // Picks a value that was sent and lost: 3, or 4 when 3 itself won.
        var loser = winner == 3 ? 4 : 3;
        Assert.Equal(409, (await _lab.PostAsync("/configs", LabFixture.SaveBody(1, FirstInterLevel(loser)))).Status);
        Assert.Contains($"\"value\":{winner}", (await _lab.ConfigAsync()).Body);
    }

    [Fact]
    public async Task AHugeDocumentIsRefusedWith413WithOrWithoutALength()
    {
        // Needs a service of its own, since the shared one allows 1,000,000 bytes. The description
        // of 20,000 characters alone takes the body past 10,000.
        await using var small = await LabFixture.StartAsync(maxConfigBytes: 10_000);
        var huge = LabFixture.SaveBody(1, Edit(d => d["remote_config"]!["parameters"]![0]!["description"] = new string('x', 20_000)));
        var (status, body) = await small.PostAsync("/configs", huge);
        Assert.Equal(413, status);
        Assert.Contains("over 10000 bytes", body.GetProperty("error").GetString());

        // Sent in chunks, without a declared length: refused as the limit is passed.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/configs") { Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(huge))) };
        // StreamContent sets no content type itself, and the request must not fail for that reason
        // before the size is looked at.
        request.Content.Headers.ContentType = new("application/json");
        // The memory stream's length is known, so without this flag HttpClient would send a
        // Content-Length and the test would repeat the case above.
        request.Headers.TransferEncodingChunked = true;
        request.Headers.Add("X-Admin-Key", LabFixture.AdminKey);
        using var response = await small.Http.SendAsync(request);
        Assert.Equal(413, (int)response.StatusCode);
        // Counted after both attempts, so neither of them stored anything.
        Assert.Equal(1, await small.VersionCountAsync());
    }

    [Fact]
    public async Task AConnectionLostMidSaveLeavesTheStoreAsItWas()
    {
        var body = Encoding.UTF8.GetBytes(LabFixture.SaveBody(1, FirstInterLevel(6)));
        var port = new Uri(_lab.Server.BaseUrl).Port;
        // Uses a raw socket because HttpClient would send the whole body. Leaving this block
        // disposes the client and closes the connection with half of the body still owed.
        using (var client = new TcpClient())
        {
            await client.ConnectAsync("127.0.0.1", port);
            var stream = client.GetStream();
            // The head is complete and carries the right key, so the missing half is the only
            // thing wrong with the request. Content-Length counts the UTF-8 bytes of the full
            // body, and the empty line at the end closes the headers.
            var head = $"POST /configs HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nX-Admin-Key: {LabFixture.AdminKey}\r\nContent-Length: {body.Length}\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(body.AsMemory(0, body.Length / 2));
            await stream.FlushAsync();
        }

        // The service goes on, with the versions it had, and takes the whole save afterwards.
        await Task.Delay(200);
        Assert.Equal(1, await _lab.VersionCountAsync());
        // The same save, sent whole from the same base, is taken as new, which shows that the half
        // request left neither a version nor a conflict behind.
        Assert.Equal(200, (await _lab.PostAsync("/configs", LabFixture.SaveBody(1, FirstInterLevel(6)))).Status);
        Assert.Equal(2, await _lab.VersionCountAsync());
    }

    [Fact]
    public async Task AVersionShowsWhatChangedAndRestoringItSavesItAgainAsTheNewest()
    {
        Assert.Equal(200, (await _lab.PostAsync("/configs", LabFixture.SaveBody(1, FirstInterLevel(5), "five"))).Status);

        var second = await _lab.GetJsonAsync("/configs/2");
        Assert.Equal(1, second.GetProperty("previous").GetInt64());
        Assert.Equal("five", second.GetProperty("comment").GetString());
        // The diff also lists unchanged lines, with a space as their kind. Dropping those and
        // trimming the indentation leaves one removed and one added line for a single changed
        // number.
        var changed = second.GetProperty("diff").EnumerateArray().Where(l => l.GetProperty("kind").GetString() != " ")
            .Select(l => l.GetProperty("kind").GetString() + l.GetProperty("text").GetString()!.Trim()).ToList();
        Assert.Equal(["-\"value\": 2,", "+\"value\": 5,"], changed);

        var page = await _lab.Http.GetStringAsync("/config/2");
        Assert.Contains("Changes since version 1", page);

        // Restoring follows the same base rule as saving: version 2 is the newest, so base 1 is a
        // conflict. The next request has the right base but names a version that doesn't exist,
        // and so gets 404.
        Assert.Equal(409, (await _lab.PostAsync("/configs/1/restore", """{"base_version":1}""")).Status);
        Assert.Equal(404, (await _lab.PostAsync("/configs/9/restore", """{"base_version":2}""")).Status);
        var (status, restored) = await _lab.PostAsync("/configs/1/restore", """{"base_version":2}""");
        Assert.Equal(200, status);
        // History only grows: restoring version 1 adds version 3 with its content and leaves
        // versions 1 and 2 in place.
        Assert.Equal(3, restored.GetProperty("version").GetInt64());
        Assert.True(ConfigStoreSame(LabFixture.Sample, (await _lab.ConfigAsync()).Body));
        Assert.Equal("restore", (await _lab.GetJsonAsync("/configs/3")).GetProperty("source").GetString());
    }

    /// <summary>
    /// Compares by content through the service's own method, so the restored document passes even
    /// if its text is laid out differently from the sample file.
    /// </summary>
    private static bool ConfigStoreSame(string a, string b) => PublisherServices.Config.ConfigStore.SameContent(a, b);

    [Fact]
    public async Task ThePagesShowNoKeyAndCannotBeBrokenOutOfByTheDocument()
    {
        // Tries two ways out of the page: a description that closes a script element and opens
        // another, and a comment with markup of its own.
        var hostile = Edit(d => d["remote_config"]!["parameters"]![0]!["description"] = "</script><script>alert(1)</script>");
        Assert.Equal(200, (await _lab.PostAsync("/configs", LabFixture.SaveBody(1, hostile, "<b>bold</b>"))).Status);
        foreach (var path in new[] { "/config", "/config/2", "/config/1", "/results", "/" })
        {
            // GetStringAsync throws on an error status, so each page must also load; an error page
            // can't pass by merely lacking the forbidden strings.
            var page = await _lab.Http.GetStringAsync(path);
            Assert.DoesNotContain(LabFixture.AdminKey, page);
            Assert.DoesNotContain(LabFixture.SdkKey, page);
            Assert.DoesNotContain("<script>alert(1)", page);
            Assert.DoesNotContain("<b>bold</b>", page);
        }
    }

    [Fact]
    public async Task WithoutAnAdminKeyNothingCanBeEditedAndTheSdkKeyCannotBeTheAdminKey()
    {
        // Started directly because LabFixture always sets an admin key. With none configured, any
        // X-Admin-Key value gets 403, unlike the 401 for a missing or wrong key where editing is
        // on.
        await using var server = await PublisherServer.StartAsync(new PublisherServerOptions { Key = LabFixture.SdkKey });
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        using var request = new HttpRequestMessage(HttpMethod.Post, "/configs") { Content = new StringContent(LabFixture.SaveBody(0, LabFixture.Minimal), Encoding.UTF8, "application/json") };
        request.Headers.Add("X-Admin-Key", "anything");
        using var response = await http.SendAsync(request);
        Assert.Equal(403, (int)response.StatusCode);
        Assert.Contains("Editing is off", await http.GetStringAsync("/config"));

        // Equal keys are refused at startup: the SDK key is the one devices send, so sharing it
        // would give each of them the right to edit.
        await Assert.ThrowsAsync<ArgumentException>(() => PublisherServer.StartAsync(new PublisherServerOptions { Key = LabFixture.SdkKey, AdminKey = LabFixture.SdkKey }));
    }

    [Fact]
    public async Task AStoreWithoutFileStartsEmptyAndTakesAFirstVersionFromZero()
    {
        // With null no file is written, so nothing seeds the store. Until a first save there is
        // nothing to serve (503), base 1 names a version that doesn't exist (409), and 0 is the
        // base that means an empty store.
        await using var empty = await LabFixture.StartAsync(configText: null);
        Assert.Equal(503, (await empty.ConfigAsync()).Status);
        Assert.Equal(409, (await empty.PostAsync("/configs", LabFixture.SaveBody(1, LabFixture.Minimal))).Status);
        Assert.Equal(200, (await empty.PostAsync("/configs", LabFixture.SaveBody(0, LabFixture.Minimal))).Status);
        Assert.Equal("1", (await empty.ConfigAsync()).Version);
    }
}
