using System.Numerics;
using Baralla.Engine;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Baralla.Desktop;

/// <summary>
/// Draws one frame of a runtime's scene: the bars, the camera's background, then, clipped to the design area,
/// every root in drawing order, depth first, parents before children, skipping inactive nodes and disabled
/// graphics. Images, labels and particles all go through the one quad batcher. The window keeps its picture
/// in a canvas of its own and redraws only the rectangles where this frame differs from the last.
/// </summary>
public sealed class SceneRenderer(GraphicsDevice device, QuadBatcher batcher, TextureCache textures, LabelRenderer labels)
{
    private readonly List<UiVertex> _mesh = new(64);
    private readonly HashSet<Node> _failed = new(ReferenceEqualityComparer.Instance);
    private readonly DamageTracker _damage = new();
    private const int MaxAge = 4;

    private readonly List<XnaRectangle> _damaged = [];
    private readonly List<XnaRectangle[]> _history = [];
    private Camera _camera = null!;
    private (Color Bar, Color Clear, XnaRectangle Inside, XnaRectangle Clip) _drawnBackground;

    /// <summary>Whether the last frame drawn had every picture it shows (none was still loading).</summary>
    public bool LastFrameComplete { get; private set; }

    /// <summary>Window pixels redrawn by the last <see cref="DrawChanges"/>; for the frame statistics.</summary>
    public long LastRedrawnPixels { get; private set; }

    /// <summary>The rectangles the last <see cref="DrawChanges"/> painted (the whole target when it drew whole).</summary>
    public IReadOnlyList<XnaRectangle> LastRepainted => _repainted;

    private readonly List<XnaRectangle> _repainted = [];

    /// <summary>Draws the whole frame into the current render target of <paramref name="width"/> by
    /// <paramref name="height"/> pixels.</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        var (inside, clip) = Collect(runtime, width, height);
        ClearBackground(inside, width, height);
        batcher.Draw(width, height, clip);
    }

    /// <summary>
    /// Brings <paramref name="target"/> (null for the window's back buffer) up to date from the picture it
    /// holds, which is <paramref name="age"/> presented frames old: only the rectangles where an item appeared,
    /// vanished, changed or moved since then are painted again. Age 0 (a new or lost picture), a change of
    /// the background or <paramref name="whole"/> draws everything. False when nothing differed, and the
    /// target was left as it was: there is nothing new to present.
    /// </summary>
    public bool DrawChanges(Runtime runtime, int width, int height, RenderTarget2D? target, int age, bool whole)
    {
        var (inside, clip) = Collect(runtime, width, height);
        var background = (_camera.BarColor, _camera.ClearColor, inside, clip);
        whole |= age <= 0 || age > _history.Count + 1 || background != _drawnBackground;
        _drawnBackground = background;
        _damage.Compare(batcher.Items, _damaged);
        if (!whole && _damaged.Count == 0)
            return false;
        // What this frame changed, and what the frames the target has not seen changed.
        var repaint = new List<XnaRectangle>(_damaged);
        for (var i = 0; i < age - 1 && !whole; i++)
            repaint.AddRange(_history[i]);
        _history.Insert(0, [.. _damaged]);
        if (_history.Count > MaxAge)
            _history.RemoveAt(_history.Count - 1);
        device.SetRenderTarget(target);
        _repainted.Clear();
        if (whole)
        {
            ClearBackground(inside, width, height);
            batcher.Draw(width, height, clip);
            LastRedrawnPixels = (long)width * height;
            _repainted.Add(new XnaRectangle(0, 0, width, height));
        }
        else
        {
            LastRedrawnPixels = 0;
            foreach (var rect in DamageTracker.Merged(repaint))
            {
                var part = XnaRectangle.Intersect(rect, clip);
                if (part.Width <= 0 || part.Height <= 0)
                    continue;
                // Under every item lies the camera's background; the bars are outside the clip. Where the first
                // item hides it (the felt of every screen), it is not painted only to be covered.
                if (!batcher.CoversOpaquely(part, textures.IsOpaque))
                    batcher.Fill(width, height, part, ToXna(_camera.ClearColor), textures.White);
                batcher.DrawWithin(width, height, part);
                LastRedrawnPixels += (long)part.Width * part.Height;
                _repainted.Add(part);
            }
        }
        if (target != null)
            device.SetRenderTarget(null);
        return true;
    }

    // Turns the scene into the batcher's quads, one item per graphic; returns the viewport and the clip.
    private (XnaRectangle Inside, XnaRectangle Clip) Collect(Runtime runtime, int width, int height)
    {
        _camera = runtime.Camera;
        LastFrameComplete = true;
        _camera.ScreenSize = new Vector2(width, height);
        // The scene is clipped to the design area, so cards flying in from off the table never show on the bars.
        var clip = ToPixels(_camera.DesignRect, width, height);
        var inside = ToPixels(_camera.PixelViewport, width, height);
        batcher.Begin();
        var scale = _camera.Scale;
        foreach (var root in DrawOrder.Roots(runtime.Scene))
            DrawRoot(root, scale);
        return (inside, clip);
    }

    // The camera's background fills its viewport and the bars around it keep their own colour: a clear, which
    // costs a fill of memory, and no quad blended over the whole window under the felt.
    private void ClearBackground(XnaRectangle inside, int width, int height)
    {
        if (inside.Width < width || inside.Height < height)
        {
            device.Clear(ToXna(_camera.BarColor));
            // A clear always covers the whole target, so the viewport's part is painted instead.
            if (inside.Width > 0 && inside.Height > 0)
                batcher.Fill(width, height, inside, ToXna(_camera.ClearColor), textures.White);
        }
        else
        {
            device.Clear(ToXna(_camera.ClearColor));
        }
    }

    private void DrawRoot(Node root, float cameraScale)
    {
        try
        {
            DrawNode(root, cameraScale);
        }
        catch (Exception e)
        {
            // A node that cannot be drawn is left out; the rest of the frame still draws.
            batcher.EndItem();
            if (_failed.Add(root))
                HostLog.Error($"Drawing '{root.Name}' failed: {e}");
        }
    }

    private void DrawNode(Node node, float cameraScale)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
            return;
        var components = node.Components;
        var hasTransform = false;
        ScreenTransform transform = default;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic || !graphic.IsActiveAndEnabled)
                continue;
            if (!hasTransform)
            {
                transform = ScreenTransform.Of(node, _camera);
                hasTransform = true;
                if (!transform.IsVisible)
                    break;
            }
            batcher.BeginItem(graphic);
            switch (graphic)
            {
                case Image image:
                    DrawImage(image, transform);
                    break;
                case Label label:
                    labels.Draw(label, transform, cameraScale);
                    break;
                case ParticleEffect particles:
                    DrawParticles(particles, transform);
                    break;
            }
            batcher.EndItem();
        }
        var count = node.ChildCount;
        for (var i = 0; i < count; i++)
            DrawNode(node.GetChild(i), cameraScale);
    }

    private void DrawImage(Image image, in ScreenTransform transform)
    {
        if (image.DrawColor.A <= 0.001f)
            return;
        var sprite = image.Sprite;
        Texture2D? texture;
        if (sprite == null)
        {
            texture = textures.White;
        }
        else
        {
            texture = textures.Get(sprite.Texture);
            if (texture == null)
            {
                LastFrameComplete = false;
                return;
            }
        }
        _mesh.Clear();
        image.BuildMesh(_mesh);
        // A missing picture keeps its place as a rectangle in its tint.
        var plain = ReferenceEquals(texture, textures.White);
        var uvScale = plain ? Vector2.Zero : new Vector2(1f / texture.Width, 1f / texture.Height);
        for (var q = 0; q + 3 < _mesh.Count; q += 4)
        {
            batcher.Add(texture,
                Vertex(_mesh[q], transform, uvScale),
                Vertex(_mesh[q + 1], transform, uvScale),
                Vertex(_mesh[q + 2], transform, uvScale),
                Vertex(_mesh[q + 3], transform, uvScale));
        }
    }

    private void DrawParticles(ParticleEffect effect, in ScreenTransform transform)
    {
        var tint = effect.DrawColor;
        if (tint.A <= 0.001f || effect.Count == 0)
            return;
        var sprite = effect.Sprite;
        var texture = sprite == null ? textures.White : textures.Get(sprite.Texture);
        if (texture == null)
        {
            LastFrameComplete = false;
            return;
        }
        RectF src = default;
        var uvScale = Vector2.Zero;
        if (sprite != null && !ReferenceEquals(texture, textures.White))
        {
            src = sprite.Source;
            uvScale = new Vector2(1f / texture.Width, 1f / texture.Height);
        }
        foreach (ref readonly var p in effect.Particles)
        {
            var half = effect.SizeAt(p) / 2;
            var angle = p.Rotation * Rotations.DegToRad;
            var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * half;
            var across = new Vector2(-along.Y, along.X);
            // The last quarter of a particle's life fades it out instead of letting it blink away.
            var fade = Math.Clamp((p.Life - p.Age) / (0.25f * MathF.Max(p.Life, 1e-3f)), 0f, 1f);
            var c = p.Color * tint;
            var color = ToXna(c with { A = c.A * fade });
            batcher.Add(texture,
                Corner(transform, p.Position - along - across, new Vector2(src.X, src.YMax), uvScale, color),
                Corner(transform, p.Position + along - across, new Vector2(src.XMax, src.YMax), uvScale, color),
                Corner(transform, p.Position + along + across, new Vector2(src.XMax, src.Y), uvScale, color),
                Corner(transform, p.Position - along + across, new Vector2(src.X, src.Y), uvScale, color));
        }
    }

    private static VertexPositionColorTexture Vertex(in UiVertex v, in ScreenTransform transform, Vector2 uvScale)
    {
        var p = transform.Apply(v.Position);
        var c = v.Color;
        var a = c.A;
        var color = new XnaColor((byte)((c.R * a + 127) / 255), (byte)((c.G * a + 127) / 255), (byte)((c.B * a + 127) / 255), a);
        return new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0), color,
            new Microsoft.Xna.Framework.Vector2(v.Uv.X * uvScale.X, v.Uv.Y * uvScale.Y));
    }

    private static VertexPositionColorTexture Corner(in ScreenTransform transform, Vector2 local, Vector2 uv, Vector2 uvScale, XnaColor color)
    {
        var p = transform.Apply(local);
        return new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0), color,
            new Microsoft.Xna.Framework.Vector2(uv.X * uvScale.X, uv.Y * uvScale.Y));
    }

    private static XnaColor ToXna(Color c) => LabelRenderer.ToPremultiplied(c);

    private static XnaRectangle ToPixels(RectF r, int width, int height)
    {
        var x0 = Math.Clamp((int)MathF.Floor(r.X), 0, width);
        var y0 = Math.Clamp((int)MathF.Floor(r.Y), 0, height);
        var x1 = Math.Clamp((int)MathF.Ceiling(r.XMax), 0, width);
        var y1 = Math.Clamp((int)MathF.Ceiling(r.YMax), 0, height);
        return new XnaRectangle(x0, y0, x1 - x0, y1 - y0);
    }
}
