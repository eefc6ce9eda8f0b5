namespace Skyhaul.Backend.Hosting;

/// <summary>
/// Endpoints as plain request delegates: a handler that takes parameters by type is compiled from expression trees on
/// the first request, which costs the game-hosted service several megabytes and a noticeable part of start-up.
/// </summary>
internal static class Answer
{
    public static RequestDelegate With(Func<HttpContext, Task<IResult>> handler) =>
        async context => await (await handler(context)).ExecuteAsync(context);

    public static RequestDelegate With(Func<HttpContext, IResult> handler) =>
        context => handler(context).ExecuteAsync(context);

    public static T Service<T>(this HttpContext context)
        where T : notnull => context.RequestServices.GetRequiredService<T>();
}
