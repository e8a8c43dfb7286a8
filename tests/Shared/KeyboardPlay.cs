using Equagrid.Board;
using Equagrid.Engine;
using Equagrid.Screens;

namespace Equagrid.Tests.Shared;

/// <summary>Plays a level by keys alone, slot by slot in order: the arrows along the shortest way the
/// keyboard's focus can take to a square of the slot that no other slot holds, Enter, Tab to the
/// slot's chip, Enter; after every key the focused object shows whole.</summary>
internal sealed class KeyboardPlay
{
    private readonly HeadlessHost game;
    private readonly Dictionary<GameObject, GameObject?[]> ways = [];
    private static readonly Key[] Arrows = [Key.Up, Key.Down, Key.Left, Key.Right];

    /// <summary>Before each slot but the first, Tab and Right bring the focus back to the square
    /// focused last, whether the frames between the keys moved it off the chip just placed or not, so
    /// that the keys play alike however fast they come.</summary>
    private readonly bool anyPace;

    public KeyboardPlay(HeadlessHost game, bool anyPace = false)
    {
        this.game = game;
        this.anyPace = anyPace;
        var squares = BoardFocus.Squares(GameScene.Inst!.mapInfo);
        foreach (var (pos, square) in squares)
        {
            ways[square] = [.. Arrows.Select(a => BoardFocus.Nearest(squares, pos, a))];
        }
    }

    /// <summary>The keys pressed for each slot, in order: the way to it, Enter, Tabs and Enter.</summary>
    public List<List<Key>> PressedBySlot { get; } = [];

    public void PlayToTheEnd()
    {
        var board = GameScene.Inst!;
        for (var i = 0; i < board.equaLst.Count; i++)
        {
            var slot = board.equaLst[i];
            PressedBySlot.Add([]);
            if (anyPace && i > 0)
            {
                Press(Key.Tab);
                Press(Key.Right);
            }

            var own = slot.cells[1];
            GoTo(board.mapInfo[own.row, own.col].cellObj!);
            Press(Key.Enter);
            Assert.Equal(i, board.currSlotIndex);
            for (var tabs = 0; game.Host.Input.Focused != slot.equaObj; tabs++)
            {
                Assert.True(tabs <= board.equaLst.Count + 3, $"Tab never reaches chip {i}");
                Press(Key.Tab);
            }

            Press(Key.Enter);
            Assert.True(board.State.IsUsed(i), $"chip {i} was not placed");
        }
    }

    private void GoTo(GameObject target)
    {
        if (game.Host.Input.Focused is not { } focused || !ways.ContainsKey(focused))
        {
            // From a chip, or from nowhere, the first arrow brings the focus to the board.
            Press(Key.Right);
        }

        foreach (var arrow in Way(game.Host.Input.Focused!, target))
        {
            Press(arrow);
        }

        Assert.Equal(target, game.Host.Input.Focused);
    }

    /// <summary>The arrows of a shortest way from one square to another.</summary>
    private List<Key> Way(GameObject from, GameObject to)
    {
        var came = new Dictionary<GameObject, (GameObject From, Key Arrow)>();
        var queue = new Queue<GameObject>([from]);
        var seen = new HashSet<GameObject> { from };
        while (queue.TryDequeue(out var at) && at != to)
        {
            for (var a = 0; a < Arrows.Length; a++)
            {
                if (ways[at][a] is { } next && seen.Add(next))
                {
                    came[next] = (at, Arrows[a]);
                    queue.Enqueue(next);
                }
            }
        }

        var path = new List<Key>();
        for (var at = to; at != from; at = came[at].From)
        {
            path.Add(came[at].Arrow);
        }

        path.Reverse();
        return path;
    }

    private void Press(Key key)
    {
        PressedBySlot[^1].Add(key);
        game.Key(key);
        if (game.Host.Input.Focused is { } focused)
        {
            AssertShowsWhole(focused);
        }
    }

    /// <summary>Nothing of the object's picture is cut by its view.</summary>
    public static void AssertShowsWhole(GameObject o)
    {
        var rect = o.Image!.ScreenRect();
        var shown = o.VisibleRect();
        Assert.True(shown is { } s && s.w >= rect.w - 0.01f && s.h >= rect.h - 0.01f, $"{o} shows {shown} of {rect}");
    }
}
