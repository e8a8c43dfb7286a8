/*
 * Plays the shipped level data from start to success dialog, one test case for each degree. Play
 * runs a single level in a fresh game and returns null when it was won, or a sentence on the first
 * thing that went wrong. The test collects those sentences with the level file's name, so one run
 * reports every broken level instead of stopping at the first.
 */
using System.Globalization;
using Equagrid.Engine;

namespace Equagrid.Tests;

/// <summary>Every shipped level, played in the board scene as a player would: each chip into its own slot.</summary>
public class ShippedLevelsTests
{
    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryLevelPlaysToTheSuccessDialog(int degree)
    {
        var failures = new List<string>();
        for (var level = 0; level < Common.maxLevels[degree]; level++)
        {
            var problem = Play(degree, level);
            if (problem is not null)
            {
                failures.Add($"{LevelFile.Of((Degree)degree, level)}: {problem}");
            }
        }

        Assert.Empty(failures);
    }

    private static string? Play(int degree, int level)
    {
        using var game = GameHarness.Start(degree, level, data: GameHarness.ShippedLevels, ads: Ads.Networks.AdMode.None);
        var headless = game.Headless;
        // Errors logged while the level loads are returned first, since playing on would only
        // report a later symptom.
        if (headless.LogLines.Lines.Any(l => l.Level == LogLevel.Error))
        {
            return headless.LogLines.Lines.First(l => l.Level == LogLevel.Error).Message;
        }

        var board = Board.GameScene.Inst!;
        for (var slot = 0; slot < board.equaLst.Count; slot++)
        {
            // A slot whose chip is already used at the start, or by now, needs no move.
            if (board.State.IsUsed(slot))
            {
                continue;
            }

            // An operator square lies in one slot only, so touching it selects that slot.
            var op = board.equaLst[slot].cells[1];
            headless.Press("cell_" + op.row.ToString(CultureInfo.InvariantCulture) + "_" + op.col.ToString(CultureInfo.InvariantCulture));
            if (board.currSlotIndex != slot)
            {
                return $"touching slot {slot} selected slot {board.currSlotIndex}";
            }

            headless.Press("equa_" + slot.ToString(CultureInfo.InvariantCulture));
            // The alert is looked for before the placement is checked, because its text says why a
            // chip was refused.
            if (headless.Find("canvasAlert") is not null)
            {
                return $"placing chip {slot} raised \"{headless.Get("canvasAlert/txtContent").GetComponent<Text>()!.Value}\"";
            }

            // A used chip alone does not prove the slot holds the right equation, so the filled
            // text is compared too.
            if (!board.State.IsUsed(slot) || board.State.FilledText(slot) != board.equaLst[slot].equaStr)
            {
                return $"chip {slot} was not placed into its slot";
            }
        }

        // The success dialog comes about three seconds after the last chip, hence the wait just
        // beyond that.
        headless.Advance(3.05);
        return headless.Find("canvasSuccess") is null ? "no success dialog" : null;
    }
}
