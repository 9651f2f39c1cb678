namespace Blokari.Tests.Shared;

/// <summary>
/// The error and exception lines logged during one test. The engine and the services log a fault at a callback
/// or request boundary and go on, as they must; so that such a fault is not swallowed, the harness that holds
/// this fails its test at the end (<see cref="ThrowIfUnexpected"/>) unless the test named the line beforehand
/// with <see cref="Expect"/>.
/// </summary>
public sealed class LoggedFaults
{
    private readonly List<string> _faults = [];
    private readonly List<string> _expected = [];

    /// <summary>Records a fault line; callable from any thread.</summary>
    public void Add(string line)
    {
        lock (_faults) _faults.Add(line);
    }

    /// <summary>A fault line containing <paramref name="fragment"/> is what this test provokes: it does not fail the test.</summary>
    public void Expect(string fragment)
    {
        lock (_faults) _expected.Add(fragment);
    }

    /// <summary>The fault lines no expectation covers, in the order they were logged.</summary>
    public IReadOnlyList<string> Unexpected()
    {
        lock (_faults)
            return _faults.Where(line => !_expected.Exists(e => line.Contains(e, StringComparison.Ordinal))).ToList();
    }

    /// <summary>Fails the test when a fault was logged that it did not expect, quoting the first of them.</summary>
    public void ThrowIfUnexpected()
    {
        IReadOnlyList<string> unexpected = Unexpected();
        if (unexpected.Count == 0)
            return;
        string first = unexpected[0].Length > 2000 ? unexpected[0][..2000] + " …" : unexpected[0];
        throw new Xunit.Sdk.XunitException(
            $"The run logged {unexpected.Count} unexpected error or exception line(s); a test that provokes one says so with " +
            $"Faults.Expect(\"…\"). The first:\n{first}");
    }
}
