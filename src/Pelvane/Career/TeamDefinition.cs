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

    // Stored-key prefixes, in the order Revert removes them.
    private static readonly string[] KeyPrefixes =
    [
        "TeamColorPantsR_", "TeamColorPantsG_", "TeamColorPantsB_",
        "TeamColorSocksR_", "TeamColorSocksG_", "TeamColorSocksB_",
        "TeamColorShirtR_", "TeamColorShirtG_", "TeamColorShirtB_",
        "TeamShort_", "TeamName_", "TeamLogoPath_",
    ];
    internal const int PantsKey = 0, SocksKey = 3, ShirtKey = 6, ShortKey = 9, NameKey = 10, LogoKey = 11;

    // The HUD and the figures read names and kits every frame; keys are built once per team number.
    private string[]? keys;
    private int keysNo;

    internal string Key(int which)
    {
        if (keys == null || keysNo != no)
        {
            var built = new string[KeyPrefixes.Length];
            string number = no.ToString(System.Globalization.CultureInfo.InvariantCulture);
            for (int i = 0; i < built.Length; i++) built[i] = KeyPrefixes[i] + number;
            keys = built;
            keysNo = no;
        }
        return keys[which];
    }

    public string nameTeam
    {
        get => Store.getString(Key(NameKey), nameTeam_) ?? nameTeam_;
        set => Store.setString(Key(NameKey), StorableText(value));
    }

    public string nameShort
    {
        get => Store.getString(Key(ShortKey), nameShort_) ?? nameShort_;
        set => Store.setString(Key(ShortKey), StorableText(value));
    }

    /// <summary>
    /// A typed or pasted name without the characters the store's file format cannot hold,
    /// so one stray control character cannot make every later save fail.
    /// </summary>
    internal static string StorableText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            if (System.Xml.XmlConvert.IsXmlChar(c)) sb.Append(c);
        }
        return sb.ToString();
    }

    public Color colShirt1
    {
        get => GetColor(ShirtKey, colShirt1_);
        set => SetColor(ShirtKey, value);
    }

    public Color colPants1
    {
        get => GetColor(PantsKey, colPants1_);
        set => SetColor(PantsKey, value);
    }

    public Color colSocks1
    {
        get => GetColor(SocksKey, colSocks1_);
        set => SetColor(SocksKey, value);
    }

    public Color colShirt2 => colShirt2_;
    public Color colPants2 => colPants2_;
    public Color colSocks2 => colSocks2_;

    private Color GetColor(int first, Color authored)
    {
        var store = Store;
        return new Color(
            store.getFloat(Key(first), authored.R),
            store.getFloat(Key(first + 1), authored.G),
            store.getFloat(Key(first + 2), authored.B),
            1f);
    }

    private void SetColor(int first, Color c)
    {
        var store = Store;
        store.setDouble(Key(first), c.R);
        store.setDouble(Key(first + 1), c.G);
        store.setDouble(Key(first + 2), c.B);
    }

    public Sprite? logo
    {
        get
        {
            if (queryLogoFirst && LogoCache.MayTry(this))
            {
                queryLogoFirst = false;
                SetSpritePath(Store.getString(Key(LogoKey), null));
                // no room for it at the moment: looked up again a little later
                if (logoChanged == null && LogoCache.WasRefused(this)) queryLogoFirst = true;
            }
            if (logoChanged != null) LogoCache.Touch(this);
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
        var texture = TeamLogoLoader.Load(path, this);
        if (texture == null) return;
        logoChanged = Sprite.Whole(texture, 100f);
        Store.setString(Key(LogoKey), path);
    }

    /// <summary>Drops every stored change of this team (not saved to disk here).</summary>
    public void Revert()
    {
        var doomed = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < KeyPrefixes.Length; i++) doomed.Add(Key(i));
        Store.RemoveKeys((_, entry) => doomed.Contains(entry.Key));
        logoChanged = null;
        LogoCache.Forget(this);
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
