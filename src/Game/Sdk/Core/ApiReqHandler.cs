using System.Collections;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Engine.Net;

namespace Skyhaul.Game.Sdk.Core;

/// <summary>Issues one analytics request; nothing is queued, retried or kept.</summary>
public sealed class ApiReqHandler : Behaviour
{
    internal const string FirstPathPart = "/kesp/sendEvent";
    internal const string SecondPathPart = "/vorn/events";
    internal const string QuerySeparator = "?";

    /// <summary>Sends the query to the event server and logs a network failure; the answer is not looked at.</summary>
    public static IEnumerator SendEventRequest(string getQuery)
    {
        string eventsPath = SkyhaulGame.Settings.EventServerBaseUrl + FirstPathPart;
        eventsPath += SecondPathPart;
        WebRequest request = WebRequest.Get(eventsPath + QuerySeparator + getQuery);
        try
        {
            yield return request.SendWebRequest();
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
