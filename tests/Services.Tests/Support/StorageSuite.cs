using Blokari.Tests.Shared;

namespace Blokari.Services.Tests.Support;

/// <summary>
/// Base of the suites that run once per database. Tests skip when the fixture has no database to use, the
/// ledger must reconcile after every test, and a test fails when the services logged an error it did not name
/// with <c>Faults.Expect</c> (the tests of a class run one at a time, so the lines are the test's own).
/// </summary>
public abstract class StorageSuite<TFixture> : IDisposable where TFixture : ServicesFixture
{
    protected StorageSuite(TFixture fixture)
    {
        Fixture = fixture;
        fixture.Logs.Faults = Faults;
    }

    protected TFixture Fixture { get; }
    protected LoggedFaults Faults { get; } = new();
    protected RewardClient Client => Fixture.Client;

    protected void RequireDatabase() => Skip.IfNot(Fixture.Available, Fixture.UnavailableReason);

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        Fixture.Logs.Faults = Fixture.Faults;
        if (Fixture.Available)
            Fixture.AssertLedgerReconciles();
        Faults.ThrowIfUnexpected();
    }
}
