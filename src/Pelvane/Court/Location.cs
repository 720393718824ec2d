using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>The light of one court.</summary>
public sealed record CourtLight(Vector3 Direction, Color Color, float Intensity, Color Ambient, float Vignette, Color Sky)
{
    public void Apply(Camera? camera)
    {
        Lighting.Direction = Direction;
        Lighting.LightColor = Color;
        Lighting.Intensity = Intensity;
        Lighting.Ambient = Ambient;
        Lighting.Vignette = Vignette;
        if (camera != null) camera.ClearColor = Sky;
    }
}

/// <summary>One court variant under "Locations": its floor sprite is on this node, the rest under <see cref="FieldObjects"/>.</summary>
public sealed class Location : Script
{
    public int no;
    public Node? FieldObjects;
    public Node? BasketLeft;
    public Node? BasketRight;
    /// <summary>Replaces the main camera on this court when set.</summary>
    public Camera? camera;
    public CourtLight? light;
    /// <summary>Paints the floor picture when this court is the one played on (it takes a while).</summary>
    [NotCloned] public Func<Sprite>? paintFloor;

    /// <summary>The floor sprite on this node, painted on first use.</summary>
    public Sprite? FloorSprite()
    {
        var sv = Get<SpriteView>();
        if (sv == null) return null;
        if (sv.Sprite == null && paintFloor != null) sv.Sprite = paintFloor();
        return sv.Sprite;
    }
}
