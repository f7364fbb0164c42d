/*
 * Assembles the field's picture as a tree of renderer objects under one root named "Field". Build
 * takes coordinates from FieldLayout and colours from FieldPalette, calls the part methods in turn
 * and returns the root to its caller. The part methods place objects through Child, directly or by
 * way of Rect and Rounded, which hand back the renderer so that callers can add an outline. Depth
 * comes from sortingOrder alone, from -100 for the backdrop to -40 for the deflector, which keeps
 * the scenery under balls and guns with their positive orders.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game.Scenes;

/// <summary>Builds the static look of the field: backdrop, walls, pipes, deflector and collector trough.</summary>
public static class FieldBuilder
{
    public static GameObject Build()
    {
        var root = new GameObject("Field");

        Backdrop(root);

        // The area reaches down to the collector's bottom, not its top, so the trough lies inside
        // it: 7.9 - (-4.4) = 12.3 high, centred at y = 1.75.
        float fieldHeight = FieldLayout.FieldTop - FieldLayout.CollectorBottom;
        var fieldCenter = new Vector3(0, (FieldLayout.FieldTop + FieldLayout.CollectorBottom) / 2f, 0);
        var field = Rounded(root, "PlayArea", fieldCenter, new Vector2(FieldLayout.FieldRight - FieldLayout.FieldLeft, fieldHeight), 0.35f, FieldPalette.Field, -90);
        field.outlineWidth = 0.08f;
        field.outlineColor = FieldPalette.WallEdge;
        for (int i = 0; i < 6; i++)
        {
            // Stripe centres run from -2.3 to 7.2. With a height of 0.9 they cover -2.75 to 7.65,
            // clear of the collector top at -3.4 and the field top at 7.9. A change to the count,
            // step or height has to keep both margins.
            float y = FieldLayout.CollectorTop + 1.1f + i * 1.9f;
            Rect(root, "Stripe" + i, new Vector3(0, y, 0), new Vector2(FieldLayout.FieldRight - FieldLayout.FieldLeft - 0.3f, 0.9f), FieldPalette.FieldStripe, -89);
        }

        // The offset of 0.12 is half the wall's width of 0.24, so the inner face falls exactly on
        // FieldLeft or FieldRight and the wall grows outwards.
        Wall(root, "LeftWall", FieldLayout.FieldLeft - 0.12f, fieldCenter.Y, fieldHeight);
        Wall(root, "RightWall", FieldLayout.FieldRight + 0.12f, fieldCenter.Y, fieldHeight);

        Pipe(root, "Pipe", FieldLayout.PipeMouth);
        Deflector(root);
        Collector(root);
        return root;
    }

    /// <summary>A pipe from its feeder cap under the top bar down to its mouth.</summary>
    public static GameObject Pipe(GameObject parent, string name, Vector3 mouth)
    {
        float top = FieldLayout.PipeTop;
        // For a mouth at 6.6 this is 7.75 - 6.6 = 1.15, centred at 7.175. The mouth must lie more
        // than 0.3 below PipeTop, or the highlight's length below drops to zero or less.
        float length = top - mouth.Y;
        var pipe = Child(parent, name, new Vector3(mouth.X, mouth.Y + length / 2f, 0));
        var body = pipe.AddComponent<RoundedRectRenderer>();
        body.size = new Vector2(FieldLayout.PipeWidth, length);
        body.cornerRadius = 0.12f;
        body.color = FieldPalette.Pipe;
        body.outlineWidth = 0.06f;
        body.outlineColor = FieldPalette.PipeShade;
        body.sortingOrder = -50;
        // Positions here are in world units although the parent is the pipe, because Child sets
        // the world position. Orders -49 to -47 stack highlight, rim and feeder over the body at
        // -50.
        Rect(pipe, "Highlight", new Vector3(mouth.X - FieldLayout.PipeWidth * 0.25f, mouth.Y + length / 2f, 0), new Vector2(0.12f, length - 0.3f), FieldPalette.PipeHighlight, -49);
        Rounded(pipe, "Rim", mouth + new Vector3(0, 0.1f, 0), new Vector2(FieldLayout.PipeWidth + 0.35f, 0.32f), 0.12f, FieldPalette.PipeShade, -48);
        var cap = Rounded(pipe, "Feeder", new Vector3(mouth.X, top, 0), new Vector2(FieldLayout.PipeWidth + 0.7f, 0.55f), 0.2f, FieldPalette.Pipe, -47);
        cap.outlineWidth = 0.06f;
        cap.outlineColor = FieldPalette.PipeShade;
        return pipe;
    }

    private static void Deflector(GameObject root)
    {
        var d = Child(root, "BouncePoint", FieldLayout.BouncePoint);
        d.transform.zAngle = FieldLayout.BouncePointAngle;
        var r = d.AddComponent<RectRenderer>();
        r.size = new Vector2(1.5f, 0.22f);
        r.color = FieldPalette.Deflector;
        r.sortingOrder = -40;
    }

    private static void Collector(GameObject root)
    {
        var c = FieldLayout.CollectorCenter;
        float width = FieldLayout.FieldRight - FieldLayout.FieldLeft;
        float height = FieldLayout.CollectorTop - FieldLayout.CollectorBottom;
        var trough = Rounded(root, "Collector", c, new Vector2(width, height), 0.3f, FieldPalette.Collector, -60);
        trough.outlineWidth = 0.07f;
        trough.outlineColor = FieldPalette.CollectorDark;
        Rect(root, "CollectorLip", new Vector3(0, FieldLayout.CollectorTop, 0), new Vector2(width, 0.1f), FieldPalette.CollectorDark, -59);
        for (int i = 0; i < 5; i++)
        {
            // Centres the marks in five equal slices of the trough: with a width of 9.8 they stand
            // at x = -3.92, -1.96, 0, 1.96 and 3.92.
            var mark = Child(root, "CollectorMark" + i, new Vector3(FieldLayout.FieldLeft + width * (i + 0.5f) / 5f, c.Y, 0));
            var t = mark.AddComponent<TextRenderer>();
            t.text = "$";
            t.size = 0.6f;
            t.color = FieldPalette.CollectorMark;
            t.sortingOrder = -58;
        }
    }

    private static void Wall(GameObject root, string name, float x, float centerY, float height)
    {
        var wall = Rounded(root, name, new Vector3(x, centerY, 0), new Vector2(0.24f, height + 0.2f), 0.1f, FieldPalette.Wall, -80);
        wall.outlineWidth = 0.04f;
        wall.outlineColor = FieldPalette.WallEdge;
    }

    /// <summary>The backdrop around the field: a pattern of faint diamonds drifting slowly.</summary>
    private static void Backdrop(GameObject root)
    {
        var go = Child(root, "Backdrop", Vector3.Zero);
        var quad = go.AddComponent<QuadRenderer>();
        quad.size = new Vector2(FieldLayout.ViewHalfWidth * 2, FieldLayout.CameraHalfHeight * 2);
        var diamonds = new Texture("Backdrop", FieldPalette.Backdrop)
            .AddShape([new(0.5f, 0.3f), new(0.7f, 0.5f), new(0.5f, 0.7f), new(0.3f, 0.5f)], FieldPalette.BackdropPattern);
        // Five by nine repeats over 10.8 x 19.2 units give tiles of about 2.16 x 2.13, so the
        // diamonds stay nearly square. Changing the view size or one scale alone stretches them.
        quad.material = new Material("Backdrop") { mainTexture = diamonds, mainTextureScale = new Vector2(5f, 9f) };
        quad.sortingOrder = -100;
        // A few pixels a second: whole-pixel steps look the same and let the window keep the still field drawn.
        quad.snapsOffsetToPixels = true;
        var drift = go.AddComponent<Offsetter>();
        // Must be the same material instance the quad draws with, since the drift moves that
        // material's offset.
        drift.material = quad.material;
        drift.speed = new Vector2(0.015f, 0.03f);
    }

    private static RectRenderer Rect(GameObject parent, string name, Vector3 position, Vector2 size, Color color, int order)
    {
        var r = Child(parent, name, position).AddComponent<RectRenderer>();
        r.size = size;
        r.color = color;
        r.sortingOrder = order;
        return r;
    }

    private static RoundedRectRenderer Rounded(GameObject parent, string name, Vector3 position, Vector2 size, float radius, Color color, int order)
    {
        var r = Child(parent, name, position).AddComponent<RoundedRectRenderer>();
        r.size = size;
        r.cornerRadius = radius;
        r.color = color;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>A new object under <paramref name="parent"/> at the world <paramref name="position"/>.</summary>
    private static GameObject Child(GameObject parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        // Set after parenting, so it holds as a world position wherever the parent stands. Set
        // before SetParent with false, it would be taken as local, and the pipe's parts would be
        // shifted by the pipe's own position.
        go.transform.position = position;
        return go;
    }
}
