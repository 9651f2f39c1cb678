using Blokari.Services.Storage;

namespace Blokari.Services.Reward;

/// <summary>How one operation is answered.</summary>
public interface IOperationHandler
{
    /// <summary>
    /// True when the operation changes state: it then runs in a writer transaction, under the retry key, and its
    /// reply is stored with its effects so that a retry is answered from it.
    /// </summary>
    bool Writes { get; }

    /// <summary>True when the operation needs no account (only the first start).</summary>
    bool Anonymous => false;

    /// <param name="account">The caller's account (locked for writes); null only for anonymous operations.</param>
    Reply Handle(SqlSession s, OperationContext c, Account? account);
}

/// <summary>An operation with a fixed answer that touches no data.</summary>
public sealed class FixedReply(Reply reply) : IOperationHandler
{
    public bool Writes => false;
    public Reply Handle(SqlSession s, OperationContext c, Account? account) => reply;
}
