using Tilemora.Core;
using Tilemora.Platform.Drawing;

namespace Tilemora.Flow;

/// <summary>
/// The score of the running game and the best score ever reached, shown in two labels that
/// climb towards the true values a little each frame, and the "+N" popup of each placement.
/// Selector 0 is the score, 1 the best; any other value selects nothing.
/// </summary>
public sealed class ScoreManager : GameBehaviour
{
    public static ScoreManager? instance;

    public SceneObject? score;
    public SceneObject? best;
    public Template? scoreInc;
    public Vector3 scoreIncPos;
    public int _score;
    public int _newScore;
    public int _best;
    public int _newBest;

    private TextLabel? _scoreLabel;
    private TextLabel? _bestLabel;

    protected override void OnCreate()
    {
        if (!Singleton.Claim(ref instance, this)) return;
        _scoreLabel = score?.GetComponent<TextLabel>();
        _bestLabel = best?.GetComponent<TextLabel>();
    }

    public void Init()
    {
        _score = _newScore = _best = _newBest = 0;
    }

    /// <summary>Shows <paramref name="s"/> in the selected label and makes it the shown value; the true value stays.</summary>
    public void SetScore(int s, int type)
    {
        switch (type)
        {
            case 0:
                _score = s;
                _scoreLabel?.SetNumber(s);
                break;
            case 1:
                _best = s;
                _bestLabel?.SetNumber(s);
                break;
        }
    }

    /// <summary>Sets the shown and the true value at once.</summary>
    public void SetScoreHard(int s, int type)
    {
        SetScore(s, type);
        if (type == 0) _newScore = s;
        else if (type == 1) _newBest = s;
    }

    public int GetScore(int type) => type switch { 0 => _newScore, 1 => _newBest, _ => 0 };

    /// <summary>Adds points; the best follows the score up. The labels catch up over the next frames.</summary>
    public int UpdateScore(int s)
    {
        _newScore += s;
        if (_newBest < _newScore) _newBest = _newScore;
        return _newScore;
    }

    public void ResetScore()
    {
        SetScore(0, 0);
        _newScore = 0;
    }

    public void InstantiateScoreIncrease(int s)
    {
        if (scoreInc is null)
        {
            Log.Error("The score popup has no template; no popup was shown.");
            return;
        }
        SceneObject popup = Scene.Instantiate(scoreInc, scoreIncPos, Quaternion.Identity);
        popup.GetComponentInChildren<TextLabel>()?.SetText("+", s);
    }

    /// <summary>
    /// One step of the count-up: a difference of 40 or less closes at once, up to 1,000 it climbs
    /// by 40, above that by a 25th of what remains. Per frame, not per second.
    /// </summary>
    public void IncreaseScoreSmooth()
    {
        if (_score < _newScore) SetScore(_score + Step(_newScore - _score), 0);
        if (_best < _newBest) SetScore(_best + Step(_newBest - _best), 1);
    }

    private static int Step(int d) => Math.Max(Math.Min(40, d), d / 25);

    protected override void OnUpdate() => IncreaseScoreSmooth();
}
