/*
 * Adds a table that maps a replay's hash to one player. As the hash alone is the key, a second row
 * for the same replay fails, whichever player it names, so the first owner recorded stays until
 * that row is changed or deleted.
 */
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Quadfall.Services.Store.Migrations;

/// <summary>Whose each replay taken with a score is (by the replay's SHA-256).</summary>
[DbContext(typeof(ServicesDb))]
[Migration("20270104010000_ReplayOwners")]
public sealed class ReplayOwners : Migration
{
    protected override void Up(MigrationBuilder m)
    {
        m.CreateTable("ReplayOwners", t => new
        {
            Hash = t.Column<byte[]>(nullable: false),
            PlayerId = t.Column<string>(maxLength: 32, nullable: false),
            CreatedAt = t.Column<long>(nullable: false),
        }, constraints: t => t.PrimaryKey("PK_ReplayOwners", x => x.Hash));
    }

    protected override void Down(MigrationBuilder m) => m.DropTable("ReplayOwners");
}
