using Tilemora.Core;
using Tilemora.Platform.Drawing;
using Tilemora.Platform.Tweens;

namespace Tilemora.Flow;

/// <summary>
/// The moment of a new best score on the final panel: its "New best!" line shows, a burst of
/// blocks in the board's colours flies out from behind it and fades, and the fanfare plays. It
/// comes on top of the panel's own entrance and count-up, which keep their timings.
/// </summary>
public sealed class NewBestBurst : GameBehaviour
{
    public const int Pieces = 24;
    public const float Seconds = 0.9f;
    public const float Reach = 3.2f;
    public const float PieceScale = 0.32f;

    /// <summary>The looks the pieces take in turn, the blocks' own; set in the template.</summary>
    public Sprite[] looks = Array.Empty<Sprite>();

    /// <summary>The panel's "New best!" line, hidden until the moment; set in the template.</summary>
    public SceneObject? line;

    public bool played;

    public void Play()
    {
        if (played) return;
        played = true;
        line?.SetActive(true);
        AudioManager? audio = AudioManager.instance;
        if (audio.IsAlive() && audio.playSFX) audio.PlaySFX(SFX.NewBest);
        if (looks.Length == 0) return;
        Vector3 centre = line?.Node.Position ?? Node.Position;
        for (int i = 0; i < Pieces; i++)
        {
            SceneObject piece = Scene.CreateObject("Burst");
            piece.Node.SetParent(Node, keepWorld: false);
            piece.Node.Position = centre;
            piece.Node.LocalScale = PieceScale;
            SpriteRenderer r = piece.AddComponent<SpriteRenderer>();
            r.Sprite = looks[i % looks.Length];
            r.DrawLayer = DrawLayerNames.Panel;
            r.DrawOrder = 4;
            // Evenly round, each a little farther or nearer, so the burst reads as a spray rather than a ring.
            float angle = MathF.Tau * i / Pieces;
            float reach = Reach * (0.6f + 0.4f * ((i * 7) % 5) / 4f);
            var target = centre + new Vector3(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach, 0f);
            piece.Node.Move(target, Seconds).SetEase(Ease.OutQuad);
            piece.Node.ScaleTo(0.1f, Seconds).SetEase(Ease.InQuad);
            r.FadeTo(0f, Seconds).SetEase(Ease.InQuad).OnKill(piece.Destroy);
        }
    }
}
