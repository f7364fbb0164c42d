using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Ballistic.Engine.Tests.Physics;

/// <summary>The game's broad phase leaves out refused pairs early; the simulation must not change at all.</summary>
public sealed class BroadPhaseTests
{
    private const Category Balls = Category.Cat1, Walls = Category.Cat2, Bills = Category.Cat3, Pile = Category.Cat4;

    /// <summary>
    /// Balls that pass through each other but meet the walls, bills that meet the floor and the pile, a bill that
    /// turns static and joins the pile, a ball whose layer changes on the way, a body switched off and on, and a
    /// group that forces two shapes apart: every body ends where the engine's own broad phase puts it, bit for bit,
    /// and a query of bounds finds the same shapes, whether the search walks the tree or scans its bounds.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    [InlineData(96)] // the field holds 97 shapes and switches one off for a while: it goes from one search to the other and back
    public void A_mixed_field_steps_exactly_as_with_the_engines_own_broad_phase(int scanLimit)
    {
        var stock = Build(new AWorld(new Vector2(0f, -9.81f)));
        var filtered = Build(new AWorld(new FilteredBroadPhase { ScanLimit = scanLimit }) { Gravity = new Vector2(0f, -9.81f) });
        var random = new Random(5);
        for (int step = 0; step < 400; step++)
        {
            Change(stock, step);
            Change(filtered, step);
            stock.World.Step(0.02f);
            filtered.World.Step(0.02f);
            float x = (float)random.NextDouble() * 14f - 7f, y = (float)random.NextDouble() * 12f - 6f;
            var box = new nkast.Aether.Physics2D.Collision.AABB(new Vector2(x, y), new Vector2(x + 2f, y + 1.5f));
            Assert.Equal(Found(stock, box), Found(filtered, box));
        }
        Assert.True(stock.World.ContactCount > 0);
        Assert.Equal(stock.World.ContactCount, filtered.World.ContactCount);
        for (int i = 0; i < stock.Bodies.Count; i++)
        {
            Assert.Equal(stock.Bodies[i].Position, filtered.Bodies[i].Position);
            Assert.Equal(stock.Bodies[i].Rotation, filtered.Bodies[i].Rotation);
            Assert.Equal(stock.Bodies[i].LinearVelocity, filtered.Bodies[i].LinearVelocity);
        }
    }

    [Theory]
    [InlineData(Balls, Walls, Walls, Balls, 0, 0, true)]
    [InlineData(Balls, Walls, Balls, Walls, 0, 0, false)]  // balls pass through balls
    [InlineData(Balls, Walls, Walls, Category.None, 0, 0, false)]
    [InlineData(Balls, Walls, Walls, Balls, -1, -1, false)] // a negative shared group never collides
    [InlineData(Balls, Category.None, Walls, Category.None, 2, 2, true)] // a positive shared group always does
    public void Pairs_are_left_out_only_where_the_contact_manager_would_refuse_them(
        Category catA, Category maskA, Category catB, Category maskB, int groupA, int groupB, bool expected)
    {
        var world = new AWorld(new FilteredBroadPhase());
        var a = world.CreateCircle(0.5f, 1f, Vector2.Zero, BodyType.Dynamic).FixtureList[0];
        var b = world.CreateCircle(0.5f, 1f, new Vector2(0.5f, 0f), BodyType.Dynamic).FixtureList[0];
        (a.CollisionCategories, a.CollidesWith, a.CollisionGroup) = (catA, maskA, (short)groupA);
        (b.CollisionCategories, b.CollidesWith, b.CollisionGroup) = (catB, maskB, (short)groupB);
        Assert.Equal(expected, FilteredBroadPhase.MayTouch(a, b));
        Assert.Equal(expected, FilteredBroadPhase.MayTouch(b, a));

        var wall = world.CreateRectangle(1f, 1f, 1f, new Vector2(3f, 0f), 0f, BodyType.Static).FixtureList[0];
        var floor = world.CreateRectangle(1f, 1f, 1f, new Vector2(4f, 0f), 0f, BodyType.Static).FixtureList[0];
        Assert.False(FilteredBroadPhase.MayTouch(wall, floor)); // two bodies that never move by themselves
    }

    private sealed record Field(AWorld World, List<Body> Bodies);

    /// <summary>The indices of the bodies whose shapes a query of the bounds reports, in order.</summary>
    private static List<int> Found(Field field, nkast.Aether.Physics2D.Collision.AABB box)
    {
        var found = new List<int>();
        field.World.QueryAABB(f =>
        {
            found.Add(field.Bodies.IndexOf(f.Body));
            return true;
        }, ref box);
        found.Sort();
        return found;
    }

    private static Field Build(AWorld world)
    {
        var bodies = new List<Body>();
        Fixture Shape(Body body, Category category, Category mask)
        {
            var f = body.FixtureList[0];
            f.CollisionCategories = category;
            f.CollidesWith = mask;
            f.Restitution = 0.3f;
            f.Friction = 0.4f;
            bodies.Add(body);
            return f;
        }
        Shape(world.CreateRectangle(20f, 1f, 1f, new Vector2(0f, -5f), 0f, BodyType.Static), Walls | Pile, Balls | Bills);
        Shape(world.CreateRectangle(1f, 12f, 1f, new Vector2(-6f, 0f), 0f, BodyType.Static), Walls, Balls);
        Shape(world.CreateRectangle(1f, 12f, 1f, new Vector2(6f, 0f), 0.1f, BodyType.Static), Walls, Balls);
        var random = new Random(3);
        for (int i = 0; i < 60; i++)
        {
            var ball = world.CreateCircle(0.25f, 1f, new Vector2(-5f + (float)random.NextDouble() * 10f, (float)random.NextDouble() * 8f), BodyType.Dynamic);
            ball.LinearVelocity = new Vector2((float)random.NextDouble() * 6f - 3f, 0f);
            Shape(ball, Balls, Walls);
        }
        for (int i = 0; i < 30; i++)
        {
            var bill = world.CreateRectangle(0.6f, 0.3f, 1f, new Vector2(-3f + i * 0.2f, -2f + i * 0.3f), i * 0.3f, BodyType.Dynamic);
            Shape(bill, Bills, Walls | Bills | Pile);
        }
        var apart = world.CreateCircle(0.3f, 1f, new Vector2(0f, 2f), BodyType.Dynamic);
        Shape(apart, Bills, Bills).CollisionGroup = -4;
        var other = world.CreateCircle(0.3f, 1f, new Vector2(0.1f, 2.5f), BodyType.Dynamic);
        Shape(other, Bills, Bills).CollisionGroup = -4;
        // Layers that never meet, and a shared positive group that makes these two meet all the same.
        var together = world.CreateCircle(0.3f, 1f, new Vector2(3f, 2f), BodyType.Dynamic);
        Shape(together, Balls, Category.None).CollisionGroup = 3;
        var withIt = world.CreateCircle(0.3f, 1f, new Vector2(3.1f, 2.5f), BodyType.Dynamic);
        Shape(withIt, Balls, Category.None).CollisionGroup = 3;
        return new Field(world, bodies);
    }

    /// <summary>The run-time changes the game makes: a layer change, a bill joining the static pile, a pooled body.</summary>
    private static void Change(Field field, int step)
    {
        var bodies = field.Bodies;
        if (step == 50) bodies[10].FixtureList[0].CollidesWith = Walls | Balls;
        if (step == 120) bodies[70].BodyType = BodyType.Static;
        if (step == 130) bodies[70].FixtureList[0].CollisionCategories = Pile;
        if (step == 150) bodies[20].Enabled = false;
        if (step == 200)
        {
            bodies[20].SetTransform(new Vector2(1f, 3f), 0f);
            bodies[20].Enabled = true;
        }
        if (step == 260) bodies[71].BodyType = BodyType.Kinematic;
    }
}
