[assembly: AssemblyFixture(typeof(Haulbay.Engine.Raylib.Tests.DisplayFixture))]

namespace Haulbay.Engine.Raylib.Tests;

/// <summary>
/// A display for the whole test run: $DISPLAY when set, else an Xvfb server started here when the
/// binary exists (on a number left free or left behind by a killed server), else none (the tests
/// skip and say why).
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly VirtualDisplay display = VirtualDisplay.Open(firstNumber: 90);

    /// <summary>Why the display tests cannot run here, or null when they can.</summary>
    public string? SkipReason => display.Problem;

    public void Dispose() => display.Dispose();
}
