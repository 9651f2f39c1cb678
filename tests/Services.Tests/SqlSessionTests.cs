using Blokari.Services.Storage;
using Blokari.Services.Tests.Support;

namespace Blokari.Services.Tests;

/// <summary>A long-lived session meets a new statement text for every batch size: what it keeps stays bounded and correct.</summary>
public sealed class SqlSessionTests
{
    [Fact]
    public void A_session_running_more_statement_texts_than_it_keeps_answers_each_and_keeps_a_bounded_number()
        => SqliteDirectory.WithDatabase("statements", database =>
        {
            using SqlSession session = database.Open();
            int texts = SqlSession.MaxKeptStatements + 40;
            // Twice round: the second pass meets texts that were let go and must prepare them afresh.
            for (int pass = 0; pass < 2; pass++)
            {
                for (int k = 0; k < texts; k++)
                {
                    Assert.Equal(1000L + k, session.ScalarLong($"SELECT @p0 + {k}", 1000L));
                    // One text used all along stays usable between the others.
                    Assert.Equal(7L, session.ScalarLong("SELECT @p0 + @p1", 3L, 4L));
                }
                Assert.Equal(SqlSession.MaxKeptStatements, session.KeptStatements);
            }
        });
}
