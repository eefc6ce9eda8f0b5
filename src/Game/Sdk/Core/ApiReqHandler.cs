using System.Collections;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Net;

namespace Skyhaul.Game.Sdk.Core;

/// <summary>Issues one analytics request; nothing is retried or kept.</summary>
public sealed class ApiReqHandler : Behaviour
{
    internal const string FirstPathPart = "/kesp/sendEvent";
    internal const string SecondPathPart = "/vorn/events";
    internal const string QuerySeparator = "?";

    /// <summary>
    /// Sends the query to the event server and logs a network failure; the answer is not looked at. Given a
    /// <paramref name="sequence"/>, the request goes out after the ones sent through it before.
    /// </summary>
    public static IEnumerator SendEventRequest(string getQuery, RequestSequence? sequence = null)
    {
        string eventsPath = SkyhaulGame.Settings.EventServerBaseUrl + FirstPathPart;
        eventsPath += SecondPathPart;
        WebRequest request = WebRequest.Get(eventsPath + QuerySeparator + getQuery);
        try
        {
            yield return sequence is null ? request.SendWebRequest() : sequence.Send(request);
            if (request.isNetworkError)
            {
                // The query is left out: it identifies the user.
                Debug.LogError("Error sending event to server: " + eventsPath);
            }
        }
        finally
        {
            request.Dispose();
        }
    }
}
