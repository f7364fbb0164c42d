using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// A UI rectangle. Anchors are fractions of the parent's rectangle; with equal anchors <see cref="sizeDelta"/> is
/// the size and <see cref="anchoredPosition"/> the pivot's offset from the anchor point. With spread anchors the
/// size grows by the spread of the parent and <see cref="offsetMin"/>/<see cref="offsetMax"/> are the corners'
/// distances from the anchor corners. Units are canvas units, y up. The inherited local position is kept in
/// step with the anchored position (relative to the parent's pivot), so world positions, scale and rotation
/// work as for any transform; under a screen canvas, world positions are screen pixels (origin bottom-left).
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchored;
    private Vector2 _lastReference;
    private Vector2 _lastWritten;

    /// <summary>Set by a root <see cref="Canvas"/>: the rectangle is the whole screen in canvas units.</summary>
    internal Canvas? RootCanvas;
    internal Vector2 CanvasRootSize;
    /// <summary>The matrices of its last UI hit test (made on its first).</summary>
    internal HitMatrixCache? HitMatrices;

    internal bool IsCanvasRoot => RootCanvas is not null;

    public Vector2 anchorMin { get => _anchorMin; set { Adopt(); _anchorMin = value; Write(); } }

    public Vector2 anchorMax { get => _anchorMax; set { Adopt(); _anchorMax = value; Write(); } }

    public Vector2 pivot { get => _pivot; set { Adopt(); _pivot = value; Write(); } }

    public Vector2 sizeDelta { get => _sizeDelta; set { Adopt(); _sizeDelta = value; Write(); } }

    /// <summary>The pivot's offset from the anchor reference point (the anchors' point under the pivot).</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            var lp = new Vector2(localPosition.X, localPosition.Y);
            return lp == _lastWritten ? _anchored : lp - _lastReference;
        }
        set
        {
            _anchored = value;
            Write();
        }
    }

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            Adopt();
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchored += d * (Vector2.One - _pivot);
            Write();
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            Adopt();
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchored += d * _pivot;
            Write();
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The resolved width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsCanvasRoot) return CanvasRootSize;
            var parentSize = (parent as RectTransform)?.Size ?? Vector2.Zero;
            return (_anchorMax - _anchorMin) * parentSize + _sizeDelta;
        }
    }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    /// <summary>Makes the rectangle this wide (or tall) whatever its anchors, keeping the pivot in place.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = (parent as RectTransform)?.Size ?? Vector2.Zero;
        var spread = (_anchorMax - _anchorMin) * parentSize;
        var sd = _sizeDelta;
        if (axis == Axis.Horizontal) sd.X = size - spread.X;
        else sd.Y = size - spread.Y;
        sizeDelta = sd;
    }

    /// <summary>Sets anchors and pivot to the same point and keeps the current size.</summary>
    public void SetAnchorsAndPivot(Vector2 point)
    {
        Adopt();
        var size = Size;
        _anchorMin = _anchorMax = _pivot = point;
        _sizeDelta = size;
        Write();
    }

    /// <summary>Anchors spread over the whole parent with zero offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchored = Vector2.Zero;
        Write();
    }

    /// <summary>The anchor reference point relative to the parent's pivot, in the parent's local units.</summary>
    private Vector2 AnchorReference()
    {
        if (parent is not RectTransform p || IsCanvasRoot) return Vector2.Zero;
        var pr = p.rect;
        var min = pr.min + _anchorMin * pr.size;
        var max = pr.min + _anchorMax * pr.size;
        return min + (max - min) * _pivot;
    }

    /// <summary>Takes over a local position that was set directly since the last write.</summary>
    private void Adopt()
    {
        var lp = new Vector2(localPosition.X, localPosition.Y);
        if (lp == _lastWritten) return;
        _anchored = lp - _lastReference;
        _lastWritten = lp;
    }

    private void Write()
    {
        if (IsCanvasRoot) return;
        var reference = AnchorReference();
        var written = reference + _anchored;
        localPosition = new Vector3(written, localPosition.Z);
        _lastReference = reference;
        _lastWritten = written;
    }

    /// <summary>Writes the local position from the anchored position, taking over a position set directly.</summary>
    internal void Sync()
    {
        if (IsCanvasRoot) return;
        Adopt();
        Write();
    }

    /// <summary>Re-resolves this rectangle and its ancestors (call after the parent's size changed).</summary>
    public void ForceUpdate()
    {
        if (RootCanvas is not null)
        {
            RootCanvas.FitToScreen();
            return;
        }
        if (parent is RectTransform p) p.ForceUpdate();
        Sync();
    }

    protected override void OnParentChanged()
    {
        // A position kept in world space is taken relative to the new parent; otherwise the anchored position stays.
        var lp = new Vector2(localPosition.X, localPosition.Y);
        bool moved = lp != _lastWritten;
        var reference = AnchorReference();
        if (moved) _anchored = lp - reference;
        _lastReference = reference;
        _lastWritten = lp;
        Write();
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        ForceUpdate();
        var m = localToWorldMatrix;
        var r = rect;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>The axis-aligned world rectangle (screen pixels, origin bottom-left, under a screen canvas).</summary>
    public Rect GetWorldRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>True when a screen point (origin bottom-left) falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        ForceUpdate();
        if (!Matrix4x4.Invert(localToWorldMatrix, out var inv)) return false;
        var local = Vector3.Transform(new Vector3(screenPoint, 0), inv);
        return rect.Contains(new Vector2(local.X, local.Y));
    }
}
