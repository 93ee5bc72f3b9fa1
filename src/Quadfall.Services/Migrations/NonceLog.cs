using Microsoft.EntityFrameworkCore.Infrastructure;
using Microsoft.EntityFrameworkCore.Migrations;

namespace Quadfall.Services.Store.Migrations;

/// <summary>The nonces of score submissions, appended in the order they come (no key to keep in
/// order: the server checks them in memory and reads the recent ones back when it starts).</summary>
[DbContext(typeof(ServicesDb))]
[Migration("20270104030000_NonceLog")]
public sealed class NonceLog : Migration
{
    protected override void Up(MigrationBuilder m)
    {
        m.CreateTable("NonceLog", t => new
        {
            PlayerId = t.Column<string>(maxLength: 32, nullable: false),
            Nonce = t.Column<string>(maxLength: 64, nullable: false),
            SeenAt = t.Column<long>(nullable: false),
        });
        m.CreateIndex("IX_NonceLog_SeenAt", "NonceLog", "SeenAt");
    }

    protected override void Down(MigrationBuilder m) => m.DropTable("NonceLog");
}
