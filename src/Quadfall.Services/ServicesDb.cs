using Microsoft.EntityFrameworkCore;

namespace Quadfall.Services.Store;

/// <summary>A player: the name shown on boards and the hash of the secret that signs the player's writes.</summary>
public sealed class Profile
{
    public string Id { get; set; } = null!;
    public string Name { get; set; } = null!;
    /// <summary>SHA-256 of the secret; the secret itself is never kept.</summary>
    public byte[] SecretHash { get; set; } = null!;
    public long CreatedAt { get; set; }
}

/// <summary>A player's best on one board.</summary>
public sealed class BoardScore
{
    public string Board { get; set; } = null!;
    public string PlayerId { get; set; } = null!;
    public long Score { get; set; }
    /// <summary>When the best was reached (unix ms): of two equal scores the earlier ranks first.</summary>
    public long UpdatedAt { get; set; }
}

/// <summary>The replay of a player's best on a board (the server played it before it took the score).</summary>
public sealed class ScoreReplay
{
    public string Board { get; set; } = null!;
    public string PlayerId { get; set; } = null!;
    public long Score { get; set; }
    public byte[] Data { get; set; } = null!;
    public long CreatedAt { get; set; }
}

/// <summary>Whose a replay is: the SHA-256 of every replay the server took with a score and the player
/// who sent it first, so nobody else can send the same game as their own.</summary>
public sealed class ReplayOwner
{
    public byte[] Hash { get; set; } = null!;
    public string PlayerId { get; set; } = null!;
    public long CreatedAt { get; set; }
}

public sealed class AchievementUnlock
{
    public string PlayerId { get; set; } = null!;
    public string Achievement { get; set; } = null!;
    public long UnlockedAt { get; set; }
}

public sealed class SavedGameRow
{
    public string PlayerId { get; set; } = null!;
    public string Name { get; set; } = null!;
    public string Description { get; set; } = null!;
    public byte[] Data { get; set; } = null!;
    public byte[]? Cover { get; set; }
    public long ModifiedAt { get; set; }
}

/// <summary>The secret of another computer the player linked (the first one is on the profile).</summary>
public sealed class LinkedSecret
{
    public string PlayerId { get; set; } = null!;
    public byte[] SecretHash { get; set; } = null!;
    public long CreatedAt { get; set; }
}

/// <summary>A short-lived, single-use code that links another computer to a profile (kept hashed).</summary>
public sealed class LinkCode
{
    public byte[] CodeHash { get; set; } = null!;
    public string PlayerId { get; set; } = null!;
    public long ExpiresAt { get; set; }
}

/// <summary>A nonce already used by a player's signed write, kept for the request window.</summary>
public sealed class UsedNonce
{
    public string PlayerId { get; set; } = null!;
    public string Nonce { get; set; } = null!;
    public long SeenAt { get; set; }
}

/// <summary>
/// The game-services store. Times are unix milliseconds and keys are texts the server makes, so
/// the one schema (Migrations/InitialSchema) is the same on SQLite and on PostgreSQL.
/// </summary>
public sealed class ServicesDb : DbContext
{
    public ServicesDb(DbContextOptions<ServicesDb> options) : base(options) { }

    public DbSet<Profile> Profiles => Set<Profile>();
    public DbSet<BoardScore> Scores => Set<BoardScore>();
    public DbSet<AchievementUnlock> Achievements => Set<AchievementUnlock>();
    public DbSet<SavedGameRow> SavedGames => Set<SavedGameRow>();
    public DbSet<UsedNonce> Nonces => Set<UsedNonce>();
    public DbSet<LinkedSecret> LinkedSecrets => Set<LinkedSecret>();
    public DbSet<LinkCode> LinkCodes => Set<LinkCode>();
    public DbSet<ScoreReplay> Replays => Set<ScoreReplay>();
    public DbSet<ReplayOwner> ReplayOwners => Set<ReplayOwner>();

    protected override void OnModelCreating(ModelBuilder b)
    {
        b.Entity<Profile>(e =>
        {
            e.ToTable("Profiles");
            e.HasKey(p => p.Id);
            e.Property(p => p.Id).HasMaxLength(32);
            e.Property(p => p.Name).HasMaxLength(64).IsRequired();
            e.Property(p => p.SecretHash).IsRequired();
        });
        b.Entity<BoardScore>(e =>
        {
            e.ToTable("Scores");
            e.HasKey(s => new { s.Board, s.PlayerId });
            e.Property(s => s.Board).HasMaxLength(16);
            e.Property(s => s.PlayerId).HasMaxLength(32);
        });
        b.Entity<AchievementUnlock>(e =>
        {
            e.ToTable("Achievements");
            e.HasKey(a => new { a.PlayerId, a.Achievement });
            e.Property(a => a.PlayerId).HasMaxLength(32);
            e.Property(a => a.Achievement).HasMaxLength(32);
        });
        b.Entity<SavedGameRow>(e =>
        {
            e.ToTable("SavedGames");
            e.HasKey(s => new { s.PlayerId, s.Name });
            e.Property(s => s.PlayerId).HasMaxLength(32);
            e.Property(s => s.Name).HasMaxLength(32);
            e.Property(s => s.Description).HasMaxLength(64).IsRequired();
            e.Property(s => s.Data).IsRequired();
        });
        b.Entity<LinkedSecret>(e =>
        {
            e.ToTable("LinkedSecrets");
            e.HasKey(x => new { x.PlayerId, x.SecretHash });
            e.Property(x => x.PlayerId).HasMaxLength(32);
        });
        b.Entity<LinkCode>(e =>
        {
            e.ToTable("LinkCodes");
            e.HasKey(x => x.CodeHash);
            e.Property(x => x.PlayerId).HasMaxLength(32);
            e.HasIndex(x => x.PlayerId);
        });
        b.Entity<ScoreReplay>(e =>
        {
            e.ToTable("Replays");
            e.HasKey(r => new { r.Board, r.PlayerId });
            e.Property(r => r.Board).HasMaxLength(16);
            e.Property(r => r.PlayerId).HasMaxLength(32);
            e.Property(r => r.Data).IsRequired();
            e.HasIndex(r => r.PlayerId);
        });
        b.Entity<ReplayOwner>(e =>
        {
            e.ToTable("ReplayOwners");
            e.HasKey(r => r.Hash);
            e.Property(r => r.PlayerId).HasMaxLength(32).IsRequired();
        });
        b.Entity<UsedNonce>(e =>
        {
            e.ToTable("Nonces");
            e.HasKey(n => new { n.PlayerId, n.Nonce });
            e.Property(n => n.PlayerId).HasMaxLength(32);
            e.Property(n => n.Nonce).HasMaxLength(64);
            e.HasIndex(n => n.SeenAt);
        });
    }
}
