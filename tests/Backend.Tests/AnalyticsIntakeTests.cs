/*
 * Drives the analytics intake over HTTP and reads the outcome back through the events route, so a
 * check covers parsing, storage and listing together. Each test starts its own RunningService and
 * disposes it at the end, so an expected count covers just the events that test sent. The cases go
 * from field decoding and refused queries to concurrent senders, whose ids and times must agree,
 * and end with a storage failure forced from outside the service.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Skyhaul.Backend.Hosting;
using Xunit;

namespace Skyhaul.Backend.Tests;

public sealed class AnalyticsIntakeTests
{
    // Each value is chosen to break a naive parser: separators, spaces, plus signs, non-ASCII, quotes.
    private static readonly (string Key, string Value)[] s_awkwardEvent =
    [
        ("game_name", "Skyhaul & Friends"),
        ("game_version", "1.2.3+build=7"),
        ("event", "DEPTH_EVENT_REACHED"),
        ("event_num_value", "1E-05"),
        ("comment", "sent to tenjin"),
        ("created_at_utc", "2024-03-02 09:05:03.250"),
        ("created_at_local", "2024-03-02 11:05:03,250"),
        ("created_at", "2024-03-02 09:05:03.250"),
        ("user_uid", "0f8fad5b-d9cb-469f-a165-70867728950e"),
        ("session_uid", "7c9e6679-7425-40de-944b-e07fc1f90ae7"),
        ("os_info", "Linux 6.1 (x64); a=b&c=d"),
        ("system_lang", "ChineseSimplified"),
        ("idfa", "%41 stays literal"),
        ("os_version", ""),
        ("device_model", "Zuno Phone \"X\""),
        ("device_name", "Jürgen's 飞船 🚀 ?#"),
        ("ab_test", "x'); DROP TABLE analytics_events; --"),
    ];

    [Fact]
    public async Task Stores_every_field_decoded_with_the_raw_query_and_time()
    {
        await using var running = await RunningService.StartAsync();
        // The unknown key must survive in the raw query alone; the stored event gets no field for
        // it.
        var query = EventQuery.Build([.. s_awkwardEvent, ("unknown_key", "kept raw only")]);
        var before = DateTimeOffset.UtcNow;

        var response = await running.Client.GetAsync(EventQuery.Path(query));

        var after = DateTimeOffset.UtcNow;
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var stored = Assert.Single((await JsonAnswers.GetAsync(running.Client, PublisherRoutes.AnalyticsEvents)).EnumerateArray());
        foreach (var (key, value) in s_awkwardEvent)
        {
            Assert.Equal(value, stored.GetProperty(key).GetString());
        }

        Assert.Equal(query, stored.GetProperty("rawQuery").GetString());
        Assert.False(stored.TryGetProperty("unknown_key", out _));
        var receivedAt = DateTimeOffset.Parse(stored.GetProperty("receivedAt").GetString()!, CultureInfo.InvariantCulture);
        // A millisecond of slack on each side lets a time kept in whole milliseconds pass:
        // received at .2507 and stored as .250, it could otherwise fall before the lower bound.
        Assert.InRange(receivedAt, before.AddMilliseconds(-1), after.AddMilliseconds(1));
    }

    [Fact]
    public async Task Absent_keys_are_null_and_empty_values_stay_empty()
    {
        await using var running = await RunningService.StartAsync();

        // "+" is how form encoding writes a space; a bare key has an empty value.
        var response = await running.Client.GetAsync(EventQuery.Path("event=SESSION+START&comment=&os_version"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var stored = Assert.Single((await JsonAnswers.GetAsync(running.Client, PublisherRoutes.AnalyticsEvents)).EnumerateArray());
        Assert.Equal("SESSION START", stored.GetProperty("event").GetString());
        Assert.Equal("", stored.GetProperty("comment").GetString());
        Assert.Equal("", stored.GetProperty("os_version").GetString());
        // GetProperty throws on a missing property, so an absent key must still be listed, with an
        // explicit null. That keeps it apart from a key sent without a value, which reads as an
        // empty string.
        Assert.Equal(JsonValueKind.Null, stored.GetProperty("game_name").ValueKind);
        Assert.Equal(JsonValueKind.Null, stored.GetProperty("ab_test").ValueKind);
    }

    /// <summary>
    /// The refused queries have no event name (keys are case-sensitive, so Event does not count),
    /// an empty one, a repeated key, even if it is only the comment, or an encoded NUL in the name
    /// or another value.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("?")]
    [InlineData("?&&")]
    [InlineData("?game_name=Skyhaul&comment=none")]
    [InlineData("?Event=SESSION_START")]
    [InlineData("?event=")]
    [InlineData("?event")]
    [InlineData("?event=SESSION_START&device_name=a&event=FORGED")]
    [InlineData("?event=SESSION_START&comment=a&comment=b")]
    [InlineData("?event=SESSION%00START")]
    [InlineData("?event=SESSION_START&device_name=a%00")]
    public async Task Refuses_queries_that_are_not_one_named_event(string queryPart)
    {
        await using var running = await RunningService.StartAsync();

        var response = await running.Client.GetAsync(PublisherRoutes.AnalyticsIntake + queryPart);

        await JsonAnswers.AssertRefusedAsync(response, HttpStatusCode.BadRequest);
        // A refusal must also leave no row behind, not just answer 400.
        Assert.Empty((await JsonAnswers.GetAsync(running.Client, PublisherRoutes.AnalyticsEvents)).EnumerateArray());
    }

    [Fact]
    public async Task Concurrent_events_are_all_stored()
    {
        await using var running = await RunningService.StartAsync();
        var names = Enumerable.Range(0, 40).Select(i => $"EVENT_{i}").ToList();

        await Task.WhenAll(names.Select(name => EventQuery.SendAsync(running.Client, name)));

        var stored = (await JsonAnswers.GetAsync(running.Client, PublisherRoutes.AnalyticsEvents)).EnumerateArray().ToList();
        // The requests may finish in any order, so both sides are sorted first; a lost or doubled
        // event still makes the lists differ.
        Assert.Equal(names.Order(), stored.Select(e => e.GetProperty("event").GetString()!).Order());
        Assert.Equal(names.Count, stored.Select(e => e.GetProperty("id").GetInt64()).Distinct().Count());
    }

    [Fact]
    public async Task Events_received_side_by_side_get_ids_in_the_order_of_their_times()
    {
        // The dashboard looks time ranges up as ranges of ids, so a later id must never carry an earlier time.
        await using var running = await RunningService.StartAsync();
        // As many events as the limit requested below, so one answer can hold them all and the
        // count check notices any that are missing.
        var names = Enumerable.Range(0, 1000).Select(i => $"EVENT_{i}").ToList();

        await Parallel.ForEachAsync(names, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (name, _) => await EventQuery.SendAsync(running.Client, name));

        var stored = (await JsonAnswers.GetAsync(running.Client, PublisherRoutes.AnalyticsEvents + "?limit=1000")).EnumerateArray()
            .Select(e => (Id: e.GetProperty("id").GetInt64(), At: e.GetProperty("receivedAt").GetString()!))
            .OrderBy(e => e.Id).ToList();
        Assert.Equal(names.Count, stored.Count);
        // Pairs each event with its successor by id, 999 pairs for 1000 events. Comparing the
        // stamps as ordinal text gives time order only while they share one fixed-width format;
        // equal stamps pass, since two events may arrive within the same tick of the stored
        // precision.
        Assert.All(stored.Zip(stored.Skip(1)), pair => Assert.True(string.CompareOrdinal(pair.First.At, pair.Second.At) <= 0, $"id {pair.Second.Id} at {pair.Second.At} follows id {pair.First.Id} at {pair.First.At}"));
    }

    [Fact]
    public async Task Without_the_journal_a_storage_failure_is_answered_500_and_the_service_keeps_running()
    {
        await using var running = await RunningService.StartAsync(journal: false);
        // Drops the table behind the running service's back, so its next insert fails. With
        // pooling off, disposing this connection closes it for real instead of keeping a handle on
        // the database file.
        await using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={running.Service.DatabasePath};Pooling=False"))
        {
            await connection.OpenAsync();
            await using var drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE analytics_events";
            await drop.ExecuteNonQueryAsync();
        }

        var failed = await running.Client.GetAsync(EventQuery.Path("event=SESSION_START"));

        await JsonAnswers.AssertRefusedAsync(failed, HttpStatusCode.InternalServerError);
        // Another route must still answer after the failed insert, which shows that the error
        // ended one request and not the service.
        var time = await running.Client.GetAsync(PublisherRoutes.Time);
        Assert.Equal(HttpStatusCode.OK, time.StatusCode);
    }
}
