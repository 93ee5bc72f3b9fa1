/*
 * Builds refusals as JSON results with a matching status code. The methods only create the result:
 * a route handler returns it, while middleware has to execute it itself, as the body size check in
 * MapGameServices does.
 */
namespace Quadfall.Server.Services;

/// <summary>The API's refusals: a status code and a short reason in {"error": "..."}.</summary>
public static class ApiErrors
{
    /// <summary>
    /// The property name becomes the JSON key, so renaming it changes what clients receive.
    /// </summary>
    public sealed record Error(string error);

    public static IResult Bad(string why) => Results.Json(new Error(why), statusCode: StatusCodes.Status400BadRequest);
    public static IResult Unauthorized() => Results.Json(new Error("unknown player or wrong secret"), statusCode: StatusCodes.Status401Unauthorized);
    public static IResult NotFound(string what) => Results.Json(new Error(what), statusCode: StatusCodes.Status404NotFound);
    public static IResult Replay(string why) => Results.Json(new Error(why), statusCode: StatusCodes.Status409Conflict);
    public static IResult TooLarge(string why) => Results.Json(new Error(why), statusCode: StatusCodes.Status413PayloadTooLarge);
    public static IResult TooMany() => Results.Json(new Error("too many requests; try again shortly"), statusCode: StatusCodes.Status429TooManyRequests);
    /// <summary>
    /// For a value that was read but is out of bounds, such as 101 percent; a missing score body
    /// gets Bad.
    /// </summary>
    public static IResult Range(string why) => Results.Json(new Error(why), statusCode: StatusCodes.Status422UnprocessableEntity);
}
