/*
 * Plays one merge animation from start to end at 0.05 s a frame and checks it at chosen moments.
 * The template's factory records each ball it builds, so the test can follow objects that the
 * helper creates and destroys itself.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Tests.Placement;

public sealed class MergeHelperTests
{
    [Fact]
    public void ThreeBallsGatherSpinAndBecomeOneOfTheNextLevel()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var made = new List<FakeBall>();
        var template = new GameObjectTemplate("FakeBall", () =>
        {
            var go = new GameObject("FakeBall");
            made.Add(go.AddComponent<FakeBall>());
            return go;
        });
        var root = new GameObject("MergeHelper");
        root.transform.position = new Vector3(0, 2, 0);
        var points = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            points[i] = new GameObject("Point" + i).transform;
            points[i].SetParent(root.transform, false);
            points[i].localPosition = new Vector3(i - 1, 1, 0);
        }
        var helper = root.AddComponent<MergeHelper>();
        helper.fakeBallTemplate = template;
        helper.ballPositions = points;
        host.Step();

        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(4, 4, 0);
        bool done = false;
        // Three balls must gather although the list holds one live ball and a null, so a null
        // entry may not stop the merge.
        helper.Merge(2, [ball, null], () => done = true);
        host.Step();
        Assert.True(ball.IsDestroyed);
        Assert.Equal(4, made.Count); // the result and three gathering balls
        host.RunSeconds(0.3f);
        Assert.Equal(points[0].position, made[1].transform.position, new ApproxVector(1e-3f));
        // At about 1.6 s the points have closed in on the root. By the end they must be home
        // again, (0, 2, 0) + (1, 1, 0) = (1, 3, 0) for the last one.
        host.RunSeconds(1.3f);
        Assert.Equal(root.transform.position, points[2].position, new ApproxVector(1e-3f));
        Assert.False(done);
        host.RunSeconds(0.8f);
        Assert.True(done);
        Assert.All(made, f => Assert.True(f.IsDestroyed));
        Assert.Equal(new Vector3(1, 3, 0), points[2].position, new ApproxVector(1e-3f));
    }
}
