using Velmora.Engine;

namespace Velmora.Tests.Driver;

/// <summary>
/// Keeps every error line logged on the test's thread while it lives; disposed, it fails the test on any line that
/// no <see cref="Expect"/> declared.
/// </summary>
public sealed class ErrorWatch : IDisposable
{
    readonly LogCapture _log = Log.Capture();
    readonly List<string> _expected = new();
    bool _disposed;

    public IEnumerable<string> errors => _log.errors;

    /// <summary>Declares an error line (by a fragment of it) that the test provokes on purpose.</summary>
    public void Expect(string fragment) => _expected.Add(fragment);

    /// <summary>The error lines that no <see cref="Expect"/> declared.</summary>
    public List<string> Unexpected() =>
        errors.Where(e => !_expected.Any(f => e.Contains(f, StringComparison.Ordinal))).ToList();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _log.Dispose();
        var unexpected = Unexpected();
        if (unexpected.Count > 0)
            Assert.Fail($"the game logged {unexpected.Count} error(s) the test did not expect:\n" + string.Join("\n", unexpected));
    }
}
