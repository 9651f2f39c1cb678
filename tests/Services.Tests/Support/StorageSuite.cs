namespace Blokari.Services.Tests.Support;

/// <summary>
/// Base of the suites that run once per database. Tests skip when the fixture has no database to use, and the
/// ledger must reconcile after every test.
/// </summary>
public abstract class StorageSuite<TFixture>(TFixture fixture) : IDisposable where TFixture : ServicesFixture
{
    protected TFixture Fixture { get; } = fixture;
    protected RewardClient Client => Fixture.Client;

    protected void RequireDatabase() => Skip.IfNot(Fixture.Available, Fixture.UnavailableReason);

    public void Dispose()
    {
        if (Fixture.Available)
            Fixture.AssertLedgerReconciles();
        GC.SuppressFinalize(this);
    }
}
