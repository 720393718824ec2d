using System.Globalization;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>Keeps the horizontal field of view of the design screen on any aspect ratio.</summary>
public sealed class GameEngineCamera : GameEngineSingleton<GameEngineCamera>
{
    public float designTimeVerticalFieldOfView = 60f;
    public int designTimeWidth = 1136;
    public int designTimeHeight = 640;
    public float hFOVInRads;

    /// <summary>The vertical field of view in degrees that shows the design width on this screen.</summary>
    public float VerticalFovFor(int width, int height)
    {
        float v = designTimeVerticalFieldOfView * Mathx.Deg2Rad;
        hFOVInRads = 2f * MathF.Atan((float)designTimeWidth / designTimeHeight * MathF.Tan(v / 2f));
        float aspect = height > 0 ? (float)width / height : 1f;
        return 2f * MathF.Atan(MathF.Tan(hFOVInRads / 2f) / aspect) * Mathx.Rad2Deg;
    }

    public void UpdateCameraFOV_VerticalMinus(Camera? camera)
    {
        var screen = App.Screen;
        float fov = VerticalFovFor(screen.X, screen.Y);
        float aspect = screen.Y > 0 ? (float)screen.X / screen.Y : 1f;
        Log.Info("GameEngineCamera: Screen resolution change. Recomputing aspect ratio (" + aspect.ToString(CultureInfo.InvariantCulture)
            + ") and field of view (" + fov.ToString(CultureInfo.InvariantCulture) + ")");
        Log.Info("GameEngineCamera: Orientation " + App.Orientation + " w/h: " + screen.X + "/" + screen.Y);
        if (camera != null) { camera.Fov = fov; return; }
        foreach (var c in Camera.All) c.Fov = fov;
    }
}
