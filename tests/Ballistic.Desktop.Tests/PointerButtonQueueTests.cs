using Ballistic.Engine.Raylib;

namespace Ballistic.Desktop.Tests;

public sealed class PointerButtonQueueTests
{
    /// <summary>
    /// Polls per frame, written as a string per frame: 'p' a press, 'r' a release, '.' a poll with neither;
    /// the held state the window reports at the frame's end is 'D' (down) or 'U'. Expected: the state fed to
    /// each frame.
    /// </summary>
    [Theory]
    [InlineData("held click", "p:D .:D r:U .:U", "DDUU")]
    [InlineData("press and release in one frame", "pr:U .:U .:U", "DUU")]
    [InlineData("two clicks in one frame", "prpr:U .:U .:U .:U .:U", "DUDUU")]
    [InlineData("release then press in one frame", "p:D rp:D .:D", "DUD")]
    [InlineData("an edge no poll saw is mended", ".:D .:U", "DU")]
    [InlineData("repeated edges without a change are one", "pp:D rr:U .:U", "DUU")]
    public void EveryChangeGetsAFrameOfItsOwn(string _, string frames, string expected)
    {
        var queue = new PointerButtonQueue();
        var fed = "";
        foreach (var frame in frames.Split(' '))
        {
            var (polls, held) = (frame.Split(':')[0], frame.Split(':')[1] == "D");
            foreach (char c in polls) queue.Poll(pressed: c == 'p', released: c == 'r');
            fed += queue.Next(held) ? 'D' : 'U';
        }
        Assert.Equal(expected, fed);
    }

    [Fact]
    public void ClicksFasterThanFramesKeepTheirOrderAndEndReleased()
    {
        var queue = new PointerButtonQueue();
        for (int i = 0; i < 20; i++) queue.Poll(pressed: true, released: true);
        var fed = new List<bool>();
        for (int i = 0; i < PointerButtonQueue.Capacity + 2; i++) fed.Add(queue.Next(heldNow: false));
        for (int i = 0; i < PointerButtonQueue.Capacity; i++) Assert.Equal(i % 2 == 0, fed[i]);
        Assert.False(fed[^1]);
    }
}
