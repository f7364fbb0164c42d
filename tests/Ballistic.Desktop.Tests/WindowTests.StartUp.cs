using Ballistic.Engine;
using Ballistic.Engine.Raylib;

namespace Ballistic.Desktop.Tests;

public sealed partial class WindowTests
{
    /// <summary>
    /// A game built while the window opens is built on another thread and its first frame is run there once: the
    /// window's first frame only draws it. A build that answers false runs no frame; what a build throws comes out of
    /// Prepared.
    /// </summary>
    [Fact]
    public void GameBuiltWhileTheWindowOpensHasItsFirstFrameRunOnce()
    {
        if (NoDisplay()) return;
        int builtOn = Environment.CurrentManagedThreadId;
        int framesWhenBuilt = -1;
        using (var host = new RaylibHost(540, 960, audio: false, prepare: world =>
        {
            builtOn = Environment.CurrentManagedThreadId;
            framesWhenBuilt = world.Time.frameCount;
            return true;
        }))
        {
            Assert.True(host.Prepared());
            Assert.NotEqual(Environment.CurrentManagedThreadId, builtOn);
            Assert.Equal(0, framesWhenBuilt);
            Assert.Equal(1, host.World.Time.frameCount);
            Assert.True(host.Run(3));
            Assert.Equal(3, host.FramesRun);
            Assert.Equal(3, host.World.Time.frameCount);
        }
        using (var host = new RaylibHost(540, 960, audio: false, prepare: _ => false))
        {
            Assert.False(host.Prepared());
            Assert.Equal(0, host.World.Time.frameCount);
        }
        using (var host = new RaylibHost(540, 960, audio: false, prepare: _ => throw new InvalidOperationException("no game")))
            Assert.Equal("no game", Assert.Throws<InvalidOperationException>(() => host.Prepared()).Message);
    }

    /// <summary>
    /// The first step runs on the worker before the game is built, and the host logs nothing until it is done (the
    /// launcher takes its data folder and opens its log file there); what it throws comes out of Prepared and no game
    /// is built; when it answers false, nothing else is made, logged or shown.
    /// </summary>
    [Fact]
    public void TheFirstStepRunsBeforeTheGameIsBuiltAndBeforeTheHostLogs()
    {
        if (NoDisplay()) return;
        using var log = new LogRecorder();
        var steps = new List<string>();
        int firstOn = Environment.CurrentManagedThreadId;
        int linesBeforeItEnded = -1;
        static bool IsHosts((LogLevel level, string message) line) => line.message.StartsWith("multisampling ", StringComparison.Ordinal);
        using (var host = new RaylibHost(540, 960, audio: false, first: () =>
        {
            // Long enough for the window to open meanwhile.
            Thread.Sleep(500);
            firstOn = Environment.CurrentManagedThreadId;
            linesBeforeItEnded = log.Lines.Count(IsHosts);
            lock (steps) steps.Add("first");
            return true;
        }, prepare: _ =>
        {
            lock (steps) steps.Add("prepare");
            return true;
        }))
        {
            Assert.True(host.Prepared());
            Assert.NotEqual(Environment.CurrentManagedThreadId, firstOn);
            Assert.Equal(0, linesBeforeItEnded);
            Assert.Single(log.Lines, IsHosts);
            Assert.Equal(["first", "prepare"], steps);
            Assert.False(Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.HiddenWindow));
        }
        bool built = false;
        using (var host = new RaylibHost(540, 960, audio: false, first: () => throw new InvalidOperationException("no log"), prepare: _ => built = true))
        {
            Assert.Equal("no log", Assert.Throws<InvalidOperationException>(() => host.Prepared()).Message);
            Assert.False(built);
        }
        // A first step that answers false: the start goes no further, says nothing and never shows its window.
        log.Clear();
        using (var host = new RaylibHost(540, 960, audio: true, first: () => false, prepare: _ => built = true))
        {
            Assert.False(host.Prepared());
            Assert.False(built);
            Assert.Empty(log.Lines);
            Assert.True(Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.HiddenWindow));
        }
    }
}
