using Haulbay.Engine.Hosting;
using Haulbay.Engine.Raylib;

namespace Haulbay.Bench;

/// <summary>$DISPLAY when set, else an Xvfb server of our own for the run; the engine host drawing on it is shut down first.</summary>
internal sealed class BenchDisplay : IDisposable
{
    private readonly VirtualDisplay display;

    private BenchDisplay(VirtualDisplay display) => this.display = display;

    public string? Problem => display.Problem;

    public static BenchDisplay Start() => new(VirtualDisplay.Open(firstNumber: 150));

    public void Dispose()
    {
        EngineHost.Current?.Dispose();
        display.Dispose();
    }
}
