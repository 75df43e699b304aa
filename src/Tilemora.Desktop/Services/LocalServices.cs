using Tilemora.Platform.Files;
using Tilemora.Platform.Hosting;
using Tilemora.Platform.Services;

namespace Tilemora.Desktop.Services;

/// <summary>The window's own rewarded video and review prompt, made before the engine and tied to it once it exists.</summary>
internal sealed class LocalServices : IDisposable
{
    public LocalServices(string dataFolder, ILog log, ServiceSettings settings, IFileWrites? writes = null)
    {
        Ads = new LocalRewardedVideo(log);
        Review = new LocalReviewPrompt(dataFolder, log, settings.Review, writes: writes);
    }

    public LocalRewardedVideo Ads { get; }
    public LocalReviewPrompt Review { get; }

    public void Attach(Engine engine)
    {
        Ads.Attach(engine);
        Review.Attach(engine);
    }

    public void Dispose() => Review.Dispose();
}
