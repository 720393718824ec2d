using Pelvane.Engine;

namespace Pelvane;

public enum LogoShape { Circle, Shield, Diamond, Hexagon, Star, Square }

/// <summary>What the logo generator draws for a team: a shape in two colours with a short text.</summary>
public readonly record struct TeamLogoDescription(LogoShape shape, Color colorMain, Color colorSecond, string text);

/// <summary>A team as authored, with the player's stored changes of names, kit and logo layered on top.</summary>
public class TeamDefinition : DefinitionRecord
{
    public int no;
    public string nameTeam_ = "";
    public string nameShort_ = "";
    public Sprite? logo_;
    public TeamLogoDescription logoDescription;
    public bool isWoman;
    public int defense;
    public int offense;
    public int correction;
    public int winFactor;
    public Color colShirt1_ = Color.White, colPants1_ = Color.Black, colSocks1_ = Color.White;
    public Color colShirt2_ = Color.Black, colPants2_ = Color.White, colSocks2_ = Color.Black;

    // Working values of the season tables; never stored under these names.
    public int points, games, won, lost;
    public int draws;
    public int rankRelative;

    public Sprite? logoChanged;
    public bool queryLogoFirst = true;

    private static GameEnginePropertyList Store => GameEngineStorage.Instance.plist;
    private string Key(string prefix) => prefix + no.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string nameTeam
    {
        get => Store.getString(Key("TeamName_"), nameTeam_) ?? nameTeam_;
        set => Store.setString(Key("TeamName_"), value ?? "");
    }

    public string nameShort
    {
        get => Store.getString(Key("TeamShort_"), nameShort_) ?? nameShort_;
        set => Store.setString(Key("TeamShort_"), value ?? "");
    }

    public Color colShirt1
    {
        get => GetColor("TeamColorShirt", colShirt1_);
        set => SetColor("TeamColorShirt", value);
    }

    public Color colPants1
    {
        get => GetColor("TeamColorPants", colPants1_);
        set => SetColor("TeamColorPants", value);
    }

    public Color colSocks1
    {
        get => GetColor("TeamColorSocks", colSocks1_);
        set => SetColor("TeamColorSocks", value);
    }

    public Color colShirt2 => colShirt2_;
    public Color colPants2 => colPants2_;
    public Color colSocks2 => colSocks2_;

    private Color GetColor(string prefix, Color authored)
    {
        var store = Store;
        return new Color(
            store.getFloat(Key(prefix + "R_"), authored.R),
            store.getFloat(Key(prefix + "G_"), authored.G),
            store.getFloat(Key(prefix + "B_"), authored.B),
            1f);
    }

    private void SetColor(string prefix, Color c)
    {
        var store = Store;
        store.setDouble(Key(prefix + "R_"), c.R);
        store.setDouble(Key(prefix + "G_"), c.G);
        store.setDouble(Key(prefix + "B_"), c.B);
    }

    public Sprite? logo
    {
        get
        {
            if (queryLogoFirst)
            {
                SetSpritePath(Store.getString(Key("TeamLogoPath_"), null));
                queryLogoFirst = false;
            }
            return logoChanged ?? logo_;
        }
    }

    /// <summary>
    /// Loads the player's logo. The path comes from the store, so it is treated as outside input:
    /// anything but a sane image file in the data folder leaves the logo as it was.
    /// </summary>
    public void SetSpritePath(string? path)
    {
        if (path == null) return;
        var texture = TeamLogoLoader.Load(path);
        if (texture == null) return;
        logoChanged = Sprite.Whole(texture, 100f);
        Store.setString(Key("TeamLogoPath_"), path);
    }

    /// <summary>Drops every stored change of this team (not saved to disk here).</summary>
    public void Revert()
    {
        var keys = new HashSet<string>(StringComparer.OrdinalIgnoreCase)
        {
            Key("TeamColorPantsR_"), Key("TeamColorPantsG_"), Key("TeamColorPantsB_"),
            Key("TeamColorSocksR_"), Key("TeamColorSocksG_"), Key("TeamColorSocksB_"),
            Key("TeamColorShirtR_"), Key("TeamColorShirtG_"), Key("TeamColorShirtB_"),
            Key("TeamShort_"), Key("TeamName_"), Key("TeamLogoPath_"),
        };
        Store.RemoveKeys((_, entry) => keys.Contains(entry.Key));
        logoChanged = null;
    }

    private static bool IsRed(Color c) => c.R > 0.7f && c.G < 0.3f && c.B < 0.3f;
    private static bool IsWhite(Color c) => c.R > 0.8f && c.G > 0.8f && c.B > 0.8f;

    /// <summary>Third kit: red, or blue for a team that already plays in red.</summary>
    public void CalcAlternativeColor1(out Color colPants, out Color colShirt, out Color colSocks)
    {
        if (IsRed(colShirt1) || IsRed(colShirt2))
        {
            colShirt = colSocks = new Color(0f, 0f, 1f, 1f);
            colPants = new Color(0f, 0f, 0.75f, 1f);
        }
        else
        {
            colShirt = colSocks = new Color(1f, 0f, 0f, 1f);
            colPants = new Color(0.75f, 0f, 0f, 1f);
        }
    }

    /// <summary>Fourth kit: white, or dark grey for a team that already plays in white.</summary>
    public void CalcAlternativeColor2(out Color colPants, out Color colShirt, out Color colSocks)
    {
        if (IsWhite(colShirt1) || IsWhite(colShirt2))
        {
            colShirt = colSocks = new Color(0.3f, 0.3f, 0.3f, 1f);
            colPants = new Color(0.2f, 0.2f, 0.2f, 1f);
        }
        else
        {
            colShirt = colSocks = new Color(1f, 1f, 1f, 1f);
            colPants = new Color(0.75f, 0.75f, 0.75f, 1f);
        }
    }
}
