namespace Tilemora.Tests.Window;

/// <summary>What every window test starts from: the shared display, a folder for its files, and sound going nowhere.</summary>
[Collection(WindowCollection.Name)]
[Trait("Needs", "Display")]
public abstract class WindowTest : IDisposable
{
    protected WindowTest(XvfbDisplay display)
    {
        Assert.SkipWhen(display.Missing is not null, display.Missing ?? "");
        Display = display;
    }

    protected XvfbDisplay Display { get; }
    protected TempFolder Temp { get; } = new();
    protected AudioOutput NoSound { get; } = AudioOutput.Null();

    public void Dispose()
    {
        NoSound.Dispose();
        Temp.Dispose();
    }
}
