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
}
