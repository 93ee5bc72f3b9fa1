using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Quadfall.Services.Store.Migrations;

/// <summary>The boards are ordered in memory (every page and rank): the index of scores, which each
/// new best had to change at two places, goes.</summary>
[DbContext(typeof(ServicesDb))]
[Migration("20270104032000_NoScoreIndex")]
public sealed class NoScoreIndex : Migration
{
    protected override void Up(MigrationBuilder m) => m.DropIndex("IX_Scores_Board_Score", "Scores");

    protected override void Down(MigrationBuilder m) => m.CreateIndex("IX_Scores_Board_Score", "Scores", new[] { "Board", "Score" });
}
