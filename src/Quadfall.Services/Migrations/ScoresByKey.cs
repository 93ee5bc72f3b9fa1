/*
 * Rebuilds the Scores table on SQLite as WITHOUT ROWID, and back to an ordinary table in Down. On
 * another provider both methods return without adding an operation, though the migration still
 * counts as applied.
 */
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Quadfall.Services.Store.Migrations;

/// <summary>SQLite: the bests are kept in the order of their key (board, player) alone, so writing
/// a best changes one tree fewer (PostgreSQL is left as it is).</summary>
[DbContext(typeof(ServicesDb))]
[Migration("20270104031000_ScoresByKey")]
public sealed class ScoresByKey : Migration
{
    const string Sqlite = "Microsoft.EntityFrameworkCore.Sqlite";

    protected override void Up(MigrationBuilder m)
    {
        if (m.ActiveProvider != Sqlite) return;
        // SQLite cannot turn an existing table into a WITHOUT ROWID one, so the rows are copied to
        // a new table that then takes the old name. Dropping the old table also drops its index,
        // which frees the index name; creating it earlier would clash. The index must exist again
        // afterwards because NoScoreIndex drops it next.
        m.Sql("""
            CREATE TABLE "Scores_by_key" (
                "Board" TEXT NOT NULL, "PlayerId" TEXT NOT NULL, "Score" INTEGER NOT NULL, "UpdatedAt" INTEGER NOT NULL,
                CONSTRAINT "PK_Scores" PRIMARY KEY ("Board", "PlayerId")) WITHOUT ROWID;
            INSERT INTO "Scores_by_key" SELECT "Board", "PlayerId", "Score", "UpdatedAt" FROM "Scores";
            DROP TABLE "Scores";
            ALTER TABLE "Scores_by_key" RENAME TO "Scores";
            CREATE INDEX "IX_Scores_Board_Score" ON "Scores" ("Board", "Score");
            """);
    }

    protected override void Down(MigrationBuilder m)
    {
        if (m.ActiveProvider != Sqlite) return;
        m.Sql("""
            CREATE TABLE "Scores_by_row" (
                "Board" TEXT NOT NULL, "PlayerId" TEXT NOT NULL, "Score" INTEGER NOT NULL, "UpdatedAt" INTEGER NOT NULL,
                CONSTRAINT "PK_Scores" PRIMARY KEY ("Board", "PlayerId"));
            INSERT INTO "Scores_by_row" SELECT "Board", "PlayerId", "Score", "UpdatedAt" FROM "Scores";
            DROP TABLE "Scores";
            ALTER TABLE "Scores_by_row" RENAME TO "Scores";
            CREATE INDEX "IX_Scores_Board_Score" ON "Scores" ("Board", "Score");
            """);
    }
}
