/*
 * Creates the tables for profiles, scores, achievements, saved games and nonces, and drops them
 * again in Down. Rows belong to a player through a 32-character PlayerId, but no foreign key ties
 * them to Profiles, so the database neither checks that the player exists nor cascades a delete.
 * The composite keys carry the uniqueness rules. Later migrations build on the table and index
 * names used here.
 */
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Quadfall.Services.Store.Migrations;

/// <summary>
/// The first schema. Written by hand without store types, so each provider picks its own
/// (TEXT/INTEGER/BLOB on SQLite, varchar/bigint/bytea on PostgreSQL) and one migration serves both.
/// </summary>
[DbContext(typeof(ServicesDb))]
[Migration("20261224070000_InitialSchema")]
public sealed class InitialSchema : Migration
{
    protected override void Up(MigrationBuilder m)
    {
        m.CreateTable("Profiles", t => new
        {
            Id = t.Column<string>(maxLength: 32, nullable: false),
            Name = t.Column<string>(maxLength: 64, nullable: false),
            SecretHash = t.Column<byte[]>(nullable: false),
            CreatedAt = t.Column<long>(nullable: false),
        }, constraints: t => t.PrimaryKey("PK_Profiles", x => x.Id));

        // Keyed by board and player, so a player has at most one score per board and a new one has
        // to replace the row.
        m.CreateTable("Scores", t => new
        {
            Board = t.Column<string>(maxLength: 16, nullable: false),
            PlayerId = t.Column<string>(maxLength: 32, nullable: false),
            Score = t.Column<long>(nullable: false),
            UpdatedAt = t.Column<long>(nullable: false),
        }, constraints: t => t.PrimaryKey("PK_Scores", x => new { x.Board, x.PlayerId }));
        // ScoresByKey creates this index again under the same name and NoScoreIndex drops it by
        // that name, so the name must stay the same in all three.
        m.CreateIndex("IX_Scores_Board_Score", "Scores", new[] { "Board", "Score" });

        m.CreateTable("Achievements", t => new
        {
            PlayerId = t.Column<string>(maxLength: 32, nullable: false),
            Achievement = t.Column<string>(maxLength: 32, nullable: false),
            UnlockedAt = t.Column<long>(nullable: false),
        }, constraints: t => t.PrimaryKey("PK_Achievements", x => new { x.PlayerId, x.Achievement }));

        // The key allows one row per player and name. Cover is the one nullable column, for a save
        // without a picture.
        m.CreateTable("SavedGames", t => new
        {
            PlayerId = t.Column<string>(maxLength: 32, nullable: false),
            Name = t.Column<string>(maxLength: 32, nullable: false),
            Description = t.Column<string>(maxLength: 64, nullable: false),
            Data = t.Column<byte[]>(nullable: false),
            Cover = t.Column<byte[]>(nullable: true),
            ModifiedAt = t.Column<long>(nullable: false),
        }, constraints: t => t.PrimaryKey("PK_SavedGames", x => new { x.PlayerId, x.Name }));

        // The key makes a second insert of the same nonce by the same player fail, while two
        // players may use the same one.
        m.CreateTable("Nonces", t => new
        {
            PlayerId = t.Column<string>(maxLength: 32, nullable: false),
            Nonce = t.Column<string>(maxLength: 64, nullable: false),
            SeenAt = t.Column<long>(nullable: false),
        }, constraints: t => t.PrimaryKey("PK_Nonces", x => new { x.PlayerId, x.Nonce }));
        // The key starts with PlayerId, so it cannot serve a search by time alone; this index can.
        m.CreateIndex("IX_Nonces_SeenAt", "Nonces", "SeenAt");
    }

    protected override void Down(MigrationBuilder m)
    {
        m.DropTable("Nonces");
        m.DropTable("SavedGames");
        m.DropTable("Achievements");
        m.DropTable("Scores");
        m.DropTable("Profiles");
    }
}
