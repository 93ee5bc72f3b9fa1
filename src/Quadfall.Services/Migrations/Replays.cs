/*
 * Adds a table holding one replay per board and player, with the score stored beside its data. The
 * key matches that of Scores, but no constraint links the two, so the writing code has to keep
 * them in step.
 */
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Quadfall.Services.Store.Migrations;

/// <summary>The replay of each player's best on a board.</summary>
[DbContext(typeof(ServicesDb))]
[Migration("20270104000000_Replays")]
public sealed class Replays : Migration
{
    protected override void Up(MigrationBuilder m)
    {
        m.CreateTable("Replays", t => new
        {
            Board = t.Column<string>(maxLength: 16, nullable: false),
            PlayerId = t.Column<string>(maxLength: 32, nullable: false),
            Score = t.Column<long>(nullable: false),
            Data = t.Column<byte[]>(nullable: false),
            CreatedAt = t.Column<long>(nullable: false),
        }, constraints: t => t.PrimaryKey("PK_Replays", x => new { x.Board, x.PlayerId }));
        // The key leads with Board, so finding a player's replays across the boards needs an index
        // of its own.
        m.CreateIndex("IX_Replays_PlayerId", "Replays", "PlayerId");
    }

    protected override void Down(MigrationBuilder m) => m.DropTable("Replays");
}
