/*
 * Checks that the host binding behind Common belongs to a flow of control, so games can run side
 * by side in one process. Flow makes a harness inside its own ExecutionContext and runs later work
 * in that context; the first test plays in one flow and reads both. The second test binds in its
 * own flow, where only one host may be open at a time.
 */
using Equagrid.Board;

namespace Equagrid.Tests;

/// <summary>Games on two hosts in one process, as tests running side by side have them.</summary>
public class HostIsolationTests
{
    [Fact]
    public void TwoOpenHostsShareNoState()
    {
        using var first = new Flow<GameHarness>(() => GameHarness.Start(level: 1, coins: 120));
        using var second = new Flow<GameHarness>(() => GameHarness.Start(level: 1, coins: 120));
        int HiddenOf(GameHarness game) => game.Board.State.HintCandidates().Distinct().Count();
        var hiddenBefore = second.Run(HiddenOf);

        first.Run(game =>
        {
            game.Press("btnHint");
            game.Press("canvasRequest/btnAgree");
        });

        // Agreeing to the hint costs 50 coins, 120 - 50 = 70, and takes one hint candidate away;
        // the second game must keep both its numbers.
        Assert.Equal(70, first.Run(game => game.Store.GetInt(Common.KEY_TOTAL_COIN)));
        Assert.Equal(hiddenBefore - 1, first.Run(HiddenOf));
        Assert.Equal(120, second.Run(game => game.Store.GetInt(Common.KEY_TOTAL_COIN)));
        Assert.Equal(hiddenBefore, second.Run(HiddenOf));
        Assert.True(second.Run(game => game.Board.Host == game.Host && Common.Host == game.Host));
        Assert.NotSame(first.Run(game => game.Board), second.Run(game => game.Board));
    }

    [Fact]
    public void BindingASecondOpenHostIsAnErrorUntilTheFirstIsDisposed()
    {
        using var first = GameHarness.Start();

        var error = Assert.Throws<InvalidOperationException>(() => GameHarness.Start());
        Assert.Contains("dispose it before binding a new one", error.Message, StringComparison.Ordinal);
        Assert.Same(first.Host, Common.Host);

        // The binding is released here, before the using declaration disposes the harness again at
        // the end of the test.
        first.Dispose();
        using var second = GameHarness.Start();
        Assert.Same(second.Host, Common.Host);
        Assert.Same(second.Host, GameScene.Inst!.Host);
    }

    /// <summary>A value made in a flow of control of its own, and work run later in that same flow,
    /// where <see cref="Common"/> and the singletons see the host bound there; disposed there too.</summary>
    private sealed class Flow<T> : IDisposable
        where T : IDisposable
    {
        private readonly ExecutionContext context;
        private readonly T value;

        public Flow(Func<T> make)
        {
            (T, ExecutionContext)? made = null;
            // The capture comes after make() and inside the callback, so it holds the binding
            // make() set; when Run returns, the caller's own context is back without it.
            ExecutionContext.Run(ExecutionContext.Capture()!, _ => made = (make(), ExecutionContext.Capture()!), null);
            (value, context) = made!.Value;
        }

        public TResult Run<TResult>(Func<T, TResult> work)
        {
            var result = default(TResult)!;
            // Run is synchronous, so result is set before it is returned, and an exception from
            // work reaches the caller.
            ExecutionContext.Run(context.CreateCopy(), _ => result = work(value), null);
            return result;
        }

        public void Run(Action<T> work) => Run(v =>
        {
            work(v);
            return 0;
        });

        public void Dispose() => Run(v => v.Dispose());
    }
}
