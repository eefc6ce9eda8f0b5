using System.Text.Json.Serialization;

namespace Skyhaul.Backend.Hosting;

/// <summary>The JSON body of every refused or failed request.</summary>
internal sealed record ErrorBody([property: JsonPropertyName("error")] string Error)
{
    public static IResult Result(int statusCode, string error) => Results.Json(new ErrorBody(error), statusCode: statusCode);

    public static IResult BadRequest(string error) => Result(StatusCodes.Status400BadRequest, error);
}
