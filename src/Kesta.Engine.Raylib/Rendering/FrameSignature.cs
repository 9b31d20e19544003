using System.Runtime.InteropServices;
using Kesta.Engine.Rendering;
using Kesta.Engine.UI;

namespace Kesta.Engine.Raylib.Rendering;

/// <summary>
/// Everything that decides the pixels <see cref="FrameRenderer"/> puts into its target, recorded frame after frame, so
/// that a frame which would draw exactly what the last one drew is not rasterised again: under a software
/// rasteriser an idle screen otherwise costs cores. Values are kept as bytes and objects as references, with the
/// version of every asset the drawing reads; anything recorded that differs makes the frame draw. It errs towards
/// drawing: a value that differs only in its bits (0 and −0) draws again, never the other way round.
/// </summary>
internal sealed class FrameSignature
{
    private byte[] bytes = new byte[4096];
    private byte[] lastBytes = new byte[4096];
    private int length;
    private int lastLength = -1;
    private List<object?> refs = new();
    private List<object?> lastRefs = new();

    /// <summary>
    /// Records <paramref name="frame"/> as drawn into a target of the given size and tells whether it is the same as
    /// the frame recorded before it. The record is kept either way, as what the next frame is compared with.
    /// </summary>
    public bool SameAsLast(RenderFrame frame, int targetWidth, int targetHeight)
    {
        length = 0;
        refs.Clear();
        Record(frame, targetWidth, targetHeight);
        bool same = length == lastLength
            && bytes.AsSpan(0, length).SequenceEqual(lastBytes.AsSpan(0, lastLength))
            && SameReferences(refs, lastRefs);
        (bytes, lastBytes) = (lastBytes, bytes);
        (refs, lastRefs) = (lastRefs, refs);
        lastLength = length;
        return same;
    }

    /// <summary>The target was drawn into by something not recorded here (the overlay): the next frame draws.</summary>
    public void Forget()
    {
        lastLength = -1;
        lastRefs.Clear();
    }

    private static bool SameReferences(List<object?> a, List<object?> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }

    private void Record(RenderFrame frame, int targetWidth, int targetHeight)
    {
        Put(frame.ScreenWidth);
        Put(frame.ScreenHeight);
        Put(targetWidth);
        Put(targetHeight);
        Put(frame.HasLight);
        if (frame.HasLight)
        {
            Put(frame.LightDirection);
            Put(frame.LightColor);
            Put(frame.LightIntensity);
            Put(frame.Ambient);
        }

        Put(frame.Cameras.Count);
        foreach (var pass in frame.Cameras)
        {
            Put(pass.View);
            Put(pass.Projection);
            Put(pass.PixelRect);
            Put(pass.ClearColor);
            Put(pass.ClearMode);
            Put(pass.MeshStart); Put(pass.MeshCount);
            Put(pass.LineStart); Put(pass.LineCount);
            Put(pass.WorldStart); Put(pass.WorldCount);
            // Lines turn towards the camera's position.
            if (pass.LineCount > 0) Put(pass.Camera.Transform.Position);
        }

        Put(frame.Meshes.Count);
        foreach (var d in frame.Meshes)
        {
            Asset(d.Mesh);
            Material(d.Material);
            Put(d.World);
        }

        Put(frame.Lines.Count);
        foreach (var d in frame.Lines)
        {
            var line = d.Line;
            Put(line.StartWidth); Put(line.EndWidth);
            Put(line.StartColor); Put(line.EndColor);
            if (d.Material is { } m) Material(m); else refs.Add(null);
            Put(d.PointStart); Put(d.PointCount);
        }
        PutAll<System.Numerics.Vector3>(CollectionsMarshal.AsSpan(frame.LinePoints));

        PutAll(frame.WorldMesh.Vertices);
        PutAll(frame.WorldMesh.Indices);
        Put(frame.WorldDraws.Count);
        foreach (var d in frame.WorldDraws)
        {
            Asset(d.Texture);
            Put(d.IndexStart); Put(d.IndexCount);
        }

        PutAll(frame.UiMesh.Vertices);
        PutAll(frame.UiMesh.Indices);
        Put(frame.UiDraws.Count);
        foreach (var d in frame.UiDraws)
        {
            Put(d.Kind);
            Asset(d.Texture);
            Material(d.Material);
            Put(d.IndexStart); Put(d.IndexCount);
            Put(d.CanvasPivot); Put(d.CanvasScale);
            Put(d.Clipped); Put(d.Clip);
            if (d.Kind == RenderFrame.UiDrawKind.Text)
            {
                // The text pass keeps each graphic's layout until one of these moves (see its cache).
                var text = (TextGraphic)d.Graphic;
                refs.Add(text);
                Put(text.VerticesDirtyCount);
                Put(text.MaterialDirtyCount);
                Put(text.FontSize);
                Put(d.ScreenRect);
                Put(d.Scale);
            }
        }

        Put(frame.Labels.Count);
        foreach (var l in frame.Labels)
        {
            Put(l.Position);
            Put(l.FontSize);
            Put(l.TextColor);
            Put(l.Alignment);
            Put(l.WordWrap);
            refs.Add(l.Font);
            Put(l.Text.Length);
            PutAll(l.Text.AsSpan());
        }
    }

    private void Material(Kesta.Engine.Rendering.Material m)
    {
        Asset(m);
        // A mesh's material samples its main texture, whose pixels have a version of their own.
        if (m.MainTexture is { } t) Asset(t); else refs.Add(null);
    }

    private void Asset(RenderAsset asset)
    {
        refs.Add(asset);
        Put(asset.Version);
    }

    private void Put<T>(T value) where T : unmanaged => PutAll(new ReadOnlySpan<T>(in value));

    private void PutAll<T>(ReadOnlySpan<T> values) where T : unmanaged
    {
        var raw = MemoryMarshal.AsBytes(values);
        if (length + raw.Length > bytes.Length)
            Array.Resize(ref bytes, Math.Max(bytes.Length * 2, length + raw.Length));
        raw.CopyTo(bytes.AsSpan(length));
        length += raw.Length;
    }
}
