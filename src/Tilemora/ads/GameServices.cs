using Tilemora.Platform.Hosting;

namespace Tilemora.Ads;

/// <summary>
/// The game's services as the engine holds them for it. A host that gives none (a test of one
/// scene, a headless run) gets the scripted ones, which show nothing and report no placement ready.
/// </summary>
public static class GameServices
{
    extension(Engine engine)
    {
        public IAdService Ads => engine.Services.Find<IAdService>() ?? engine.Services.Add<IAdService>(new ScriptedAdService());

        public IReviewPrompt Review => engine.Services.Find<IReviewPrompt>() ?? engine.Services.Add<IReviewPrompt>(new RecordingReviewPrompt());
    }
}
