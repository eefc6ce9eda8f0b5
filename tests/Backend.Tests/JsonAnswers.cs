/*
 * Turns the service's HTTP answers into JSON elements for the tests, failing at once on an
 * unexpected status. GetAsync and AssertRefusedAsync both parse through ReadAsync.
 */
using System.Net;
using System.Text.Json;
using Xunit;

namespace Skyhaul.Backend.Tests;

/// <summary>Reads the service's JSON answers.</summary>
internal static class JsonAnswers
{
    public static async Task<JsonElement> GetAsync(HttpClient client, string path)
    {
        var response = await client.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await ReadAsync(response);
    }

    public static async Task<JsonElement> ReadAsync(HttpResponseMessage response)
    {
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // The clone outlives the document, which is disposed on return; the bare root element
        // would throw when read later.
        return document.RootElement.Clone();
    }

    /// <summary>Asserts the status and that a reason is given.</summary>
    public static async Task AssertRefusedAsync(HttpResponseMessage response, HttpStatusCode status)
    {
        Assert.Equal(status, response.StatusCode);
        // A body without an error property throws here, which fails the test as well.
        var reason = (await ReadAsync(response)).GetProperty("error").GetString();
        Assert.False(string.IsNullOrWhiteSpace(reason));
    }
}
