namespace Pelvane.Engine;

/// <summary>An off-screen target a camera draws into; the backend owns the GPU side.</summary>
public sealed partial class RenderTexture
{
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Depth { get; }
    public string Name { get; set; } = "";
    public bool Created { get; private set; }
    /// <summary>Bumped when the size changes or the target is released.</summary>
    public int Version { get; private set; }

    public RenderTexture(int width, int height, int depth = 16)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Depth = depth;
    }

    public void Create() { Created = true; Version++; }
    public void Release() { Created = false; Version++; }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Version++;
    }
}

public sealed partial class RenderTexture
{
    private Color headlessContent = Color.Clear;

    /// <summary>The window backend's read-back; null without one (then the last clear colour is returned).</summary>
    internal static Func<RenderTexture, Texture, bool>? GpuReader { get; set; }

    /// <summary>A copy of what was last drawn into this target (row 0 at the bottom).</summary>
    public Texture ReadPixels()
    {
        var t = new Texture(Width, Height);
        ReadPixels(t);
        return t;
    }

    /// <summary>Reads into an existing texture, resizing it when the sizes differ.</summary>
    public void ReadPixels(Texture into)
    {
        if (into.Width != Width || into.Height != Height) into.Resize(Width, Height);
        if (GpuReader == null || !GpuReader(this, into)) into.Fill(headlessContent);
        into.Apply();
    }

    /// <summary>Without a GPU the content is the camera's clear colour.</summary>
    internal void SetHeadlessContent(Color c) => headlessContent = c;
}
