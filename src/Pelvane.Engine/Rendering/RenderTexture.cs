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
