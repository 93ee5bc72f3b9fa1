using Microsoft.EntityFrameworkCore;
using Quadfall.Battle;

namespace Quadfall.Server.Services;

/// <summary>Player profiles: the first sign-in creates one; later sign-ins check it.</summary>
public static class ProfilesApi
{
    public sealed record NameRequest(string name);
    public sealed record NewProfile(string playerId, string secret, string name);
    public sealed record ProfileView(string playerId, string name);

    public static IEndpointRouteBuilder MapProfilesApi(this IEndpointRouteBuilder app)
    {
        var api = app.MapGroup("/api/profiles");
        api.MapPost("/", Create).RequireRateLimiting(GameServicesSetup.SignUpPolicy);
        api.MapGet("/me", (HttpContext http) =>
        {
            var p = PlayerAuth.Current(http);
            return Results.Ok(new ProfileView(p.Id, p.Name));
        }).RequirePlayer(Budget.Read);
        api.MapPut("/me", Rename).RequirePlayer(Budget.Writes);
        return app;
    }

    /// <summary>The name as the battle cards show it: the nickname rules, then at least one letter or digit.</summary>
    public static string CleanName(string name)
    {
        var clean = NicknameRules.Clean(name ?? "");
        return clean.Any(char.IsLetterOrDigit) ? clean : null;
    }

    static async Task<IResult> Create(NameRequest body, ServicesDb db, CancellationToken ct)
    {
        var name = CleanName(body?.name);
        if (name == null) return ApiErrors.Bad("choose a name with at least one letter or digit");
        var secret = PlayerAuth.NewSecret();
        var profile = new Profile
        {
            Id = PlayerAuth.NewPlayerId(),
            Name = name,
            SecretHash = PlayerAuth.HashSecret(secret),
            CreatedAt = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
        };
        db.Profiles.Add(profile);
        await db.SaveChangesAsync(ct);
        return Results.Created("/api/profiles/me", new NewProfile(profile.Id, secret, name));
    }

    static async Task<IResult> Rename(NameRequest body, HttpContext http, ServicesDb db, CancellationToken ct)
    {
        var name = CleanName(body?.name);
        if (name == null) return ApiErrors.Bad("choose a name with at least one letter or digit");
        var id = PlayerAuth.Current(http).Id;
        await db.Profiles.Where(p => p.Id == id).ExecuteUpdateAsync(s => s.SetProperty(p => p.Name, name), ct);
        return Results.Ok(new ProfileView(id, name));
    }
}
