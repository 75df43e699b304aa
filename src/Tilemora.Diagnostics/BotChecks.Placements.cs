using Tilemora.Board;
using Tilemora.Core;
using Tilemora.Flow;
using Tilemora.Startup;

namespace Tilemora.Diagnostics;

/// <summary>The placement checks: which blocks landed this frame, the points the line check gave them, the lines it cleared and the scores counting up.</summary>
internal sealed partial class BotChecks
{
    private void FindLandings()
    {
        _landedNow.Clear();
        for (int i = 0; i < BotBoard.TileCount; i++)
        {
            Node? block = _board.Tiles[i].Block;
            if (block is not null && !ReferenceEquals(block, _before.Tiles[i].Block)) _landedNow.Add(i);
        }
        _landed.AddRange(_landedNow);
    }

    /// <returns>How many "Mult" error lines this frame's line check was to write.</returns>
    private int CheckPlacement(GameManager game, out bool checkRan)
    {
        checkRan = false;
        int score = ScoreManager.instance!._newScore;
        bool loaded = _loadedCheckDue;
        _loadedCheckDue = false;
        if (score < _score)
        {
            if (score != 0) Broken("the score falls only to 0, for a new game", $"from {_score} to {score}");
            _overWaitingForDeal = -1;
            _landed.Clear();
            return 0;
        }
        if (score == _score && !loaded)
        {
            if (_landed.Count > 0 && ++_waitingForCheck > 8)
            {
                Broken("every placement is scored", $"{_landed.Count} blocks landed {_waitingForCheck} frames ago and the score stayed {score}");
                _landed.Clear();
            }
            return 0;
        }

        // Points came, or a loaded game ran its check: on the board as it stood after the last frame.
        checkRan = true;
        int lines = 0;
        for (int line = 0; line < BotBoard.LineCount; line++)
            if (_before.Full(line) && !_before.AllClearing(line)) lines++;
        int gained = score - _score, blocks = _landed.Count;
        if (lines > 0) _run.Did(lines == 1 ? "a clear of 1 line" : $"a clear of {lines} lines");
        CountClearingLines();
        int expected = 10 * blocks + 35 * lines * (lines + 1);
        if (blocks == 0 && !loaded) Broken("points come only from a placement", $"{gained} points with no block placed");
        else if (gained != expected)
            Broken("a placement scores 10 a block and 70 × k for its k-th line", $"{gained} points for {blocks} blocks and {lines} lines; the rule gives {expected}");
        for (int line = 0; line < BotBoard.LineCount; line++)
        {
            if (!_before.Full(line) || _before.AllClearing(line)) continue;
            for (int k = 0; k < BotBoard.Size; k++)
            {
                int tile = BotBoard.LineTile(line, k);
                // A block that was clearing already may have finished and left this very frame.
                if (_board.Tiles[tile].Children > 0 && !_board.Tiles[tile].Clearing)
                    Broken("a completed line clears", $"tile {Tile(tile)} of {LineName(line)} stays");
            }
        }
        _overWaitingForDeal = -1;
        if (!game.isTutorial)
        {
            // A check run between frames may precede an emptied holder's deal; the game's test waits for it, and so does the judgement.
            if (AwaitingDeal()) _overWaitingForDeal = 0;
            else JudgeGameOver();
        }
        if (blocks > 0) _run.Placed();
        _landed.Clear();
        _waitingForCheck = 0;
        return lines >= 6 && AudioManager.instance!.playSFX ? 1 : 0;
    }

    private void JudgeGameOver()
    {
        bool over = GameController.instance?.fsm?.stateName == StateNames.Gameover;
        bool fits = BotMoves.AnyFit(_board, _shapes.Offered);
        if (over == fits)
            Broken("the game is over exactly when no offered shape fits", over ? "game over while a shape fits" : "no offered shape fits and the game goes on");
    }

    /// <summary>Whether a holder offers no shape while the bag has one to deal into it.</summary>
    private bool AwaitingDeal()
    {
        ShapeManager? shapes = ShapeManager.instance;
        if (shapes is null || shapes.shapeBag.Count == 0) return false;
        for (int h = 0; h < shapes.shapeHolders.Count; h++)
            if (_shapes.InHolder(h) is null) return true;
        return false;
    }

    /// <summary>
    /// A judgement that waited for a deal is made in the frame every holder offers a shape again,
    /// which is the frame the game's own test runs; answers whether it was made.
    /// </summary>
    private bool CheckGameOverAfterDeal(GameManager game)
    {
        if (_overWaitingForDeal < 0 || game.isTutorial) return false;
        if (AwaitingDeal())
        {
            if (++_overWaitingForDeal > 8)
            {
                Broken("an emptied holder is dealt its next shape", $"a holder stayed empty {_overWaitingForDeal} frames after a line check");
                _overWaitingForDeal = -1;
            }
            return false;
        }
        _overWaitingForDeal = -1;
        JudgeGameOver();
        return true;
    }

    /// <summary>The cases of the scored-once rule the check met: a line of clearing blocks again, and one that mixes them with others.</summary>
    private void CountClearingLines()
    {
        for (int line = 0; line < BotBoard.LineCount; line++)
        {
            if (!_before.Full(line)) continue;
            if (_before.AllClearing(line)) _run.Did("a check over a full line already clearing");
            else
                for (int k = 0; k < BotBoard.Size; k++)
                    if (_before.Tiles[BotBoard.LineTile(line, k)].Clearing)
                    {
                        _run.Did("a line completed across a clearing block");
                        break;
                    }
        }
    }

    /// <summary>Only the test after a line check ends a game.</summary>
    private void CheckGameOverComesFromACheck(bool checkRan)
    {
        string? now = GameController.instance?.fsm?.stateName;
        if (now == StateNames.Gameover && _stateBefore != StateNames.Gameover && !checkRan)
            Broken("a game is over only when a placement leaves no shape that fits", $"it went over from {_stateBefore} with no line check");
    }

    private void CheckFullLines()
    {
        if (_landed.Count > 0) return;
        for (int line = 0; line < BotBoard.LineCount; line++)
            if (_board.Full(line) && !_board.AllClearing(line))
                Broken("no full line stays on the board", $"{LineName(line)} is full and no placement waits for its line check");
    }

    private void CheckScores()
    {
        ScoreManager s = ScoreManager.instance!;
        if (s._score > s._newScore) Broken("the shown score never exceeds the score", $"{s._score} shown, {s._newScore} scored");
        if (s._best > s._newBest) Broken("the shown best never exceeds the best", $"{s._best} shown, {s._newBest} the best");
        if (s._newBest < s._newScore) Broken("the best is at least the score", $"best {s._newBest}, score {s._newScore}");
        bool newGame = s._newScore == 0 && s._score == 0;
        if (!newGame && s._score != CountUp(_shown, _target))
            Broken("the shown score counts up to the score", $"{_shown} towards {_target} became {s._score}; the count-up gives {CountUp(_shown, _target)}");
        if (s._best != CountUp(_shownBest, _bestTarget))
            Broken("the shown best counts up to the best", $"{_shownBest} towards {_bestTarget} became {s._best}; the count-up gives {CountUp(_shownBest, _bestTarget)}");
    }

    /// <summary>One frame of the count-up: 40 at most while within 1,000, a 25th of the gap beyond.</summary>
    private static int CountUp(int shown, int target) =>
        shown < target ? shown + Math.Max(Math.Min(40, target - shown), (target - shown) / 25) : shown;
}
