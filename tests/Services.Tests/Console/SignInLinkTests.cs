/*
 * Posts a sign-in with a chosen return address and compares the session and audit row counts
 * before and after, so a refusal is shown to leave no trace and a success exactly one row in each.
 * The sealed classes run the same cases on SQLite and PostgreSQL.
 */
using System.Net;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests.Console;

/// <summary>A sign-in whose return address no Location header can carry is refused before a session or an audit entry is written.</summary>
public abstract class SignInLinkTests<TFixture>(TFixture fixture) : StorageSuite<TFixture>(fixture) where TFixture : ServicesFixture
{
    /// <summary>
    /// The first three addresses hold a raw line break or a raw ë; the last has its non-ASCII
    /// character percent-encoded, so it is plain ASCII and passes.
    /// </summary>
    [SkippableTheory]
    [InlineData("/console/payouts\r\nSet-Cookie: x=1", HttpStatusCode.BadRequest)]
    [InlineData("/console/players?q=\n", HttpStatusCode.BadRequest)]
    [InlineData("/console/players?q=Zoë", HttpStatusCode.BadRequest)]
    [InlineData("/console/players?q=%E2%9C%93", HttpStatusCode.Redirect)]
    public async Task A_return_address_with_line_breaks_or_non_ascii_is_refused_before_anything_is_written(string next, HttpStatusCode expected)
    {
        RequireDatabase();
        using var console = new ConsoleHttp(Fixture.BaseUrl);
        (long Sessions, long Audit) before = Written();

        using HttpResponseMessage answer = await console.SignInAsync(next);

        Assert.Equal(expected, answer.StatusCode);
        if (expected == HttpStatusCode.Redirect)
        {
            // OriginalString shows the header as sent, with its escapes untouched.
            Assert.Equal(next, answer.Headers.Location!.OriginalString);
            Assert.Equal((before.Sessions + 1, before.Audit + 1), Written());
        }
        else
        {
            Assert.Contains("The sign-in link was not valid", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            Assert.Equal(before, Written());
        }
    }

    /// <summary>
    /// Counts whole tables, so the comparison holds only while nothing else signs in between two
    /// readings.
    /// </summary>
    private (long Sessions, long Audit) Written() => Fixture.Shards[0].Read(s =>
        (s.ScalarLong("SELECT COUNT(*) FROM console_sessions"), s.ScalarLong("SELECT COUNT(*) FROM audit_log")));
}

public sealed class SqliteSignInLinkTests(SqliteServices fixture) : SignInLinkTests<SqliteServices>(fixture), IClassFixture<SqliteServices>;

public sealed class PostgresSignInLinkTests(PostgresServices fixture) : SignInLinkTests<PostgresServices>(fixture), IClassFixture<PostgresServices>;
