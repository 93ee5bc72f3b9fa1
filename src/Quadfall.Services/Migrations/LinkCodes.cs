/*
 * Adds two tables that store hashes: further secrets of a player, and link codes with an expiry.
 * Both refer to a player by id without a foreign key. Nothing in the schema removes an expired
 * code; ExpiresAt is a plain value for the code that reads it.
 */
using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Quadfall.Services.Store.Migrations;

/// <summary>Other computers of a player: their secrets' hashes and the short-lived link codes.</summary>
[DbContext(typeof(ServicesDb))]
[Migration("20261224080000_LinkCodes")]
public sealed class LinkCodes : Migration
{
    protected override void Up(MigrationBuilder m)
    {
        // The hash is part of the key, so one player can have several linked secrets but not the
        // same one twice.
        m.CreateTable("LinkedSecrets", t => new
        {
            PlayerId = t.Column<string>(maxLength: 32, nullable: false),
            SecretHash = t.Column<byte[]>(nullable: false),
            CreatedAt = t.Column<long>(nullable: false),
        }, constraints: t => t.PrimaryKey("PK_LinkedSecrets", x => new { x.PlayerId, x.SecretHash }));

        // Keyed by the hash alone: a code is found without knowing the player, and it can belong
        // to one player only.
        m.CreateTable("LinkCodes", t => new
        {
            CodeHash = t.Column<byte[]>(nullable: false),
            PlayerId = t.Column<string>(maxLength: 32, nullable: false),
            ExpiresAt = t.Column<long>(nullable: false),
        }, constraints: t => t.PrimaryKey("PK_LinkCodes", x => x.CodeHash));
        m.CreateIndex("IX_LinkCodes_PlayerId", "LinkCodes", "PlayerId");
    }

    protected override void Down(MigrationBuilder m)
    {
        m.DropTable("LinkCodes");
        m.DropTable("LinkedSecrets");
    }
}
