/*
 * Registers two look-dev scenes that lay the menus' pictures out on fresh canvases, so that the
 * art can be judged without walking through the menus. Register hands over the two build methods,
 * and each one makes its own canvas, background and rows. The pictures are assigned to the
 * definitions before any row reads them, and the Image helper then places them at fixed offsets
 * from an anchor.
 */
using System.Numerics;
using Pelvane.Engine;

namespace Pelvane;

/// <summary>
/// "MenuArt": the menus' pictures side by side: the logo over the arena, every button symbol on a
/// slate face as a button would hold it, every league badge, and the blurred arena in a frame.
/// </summary>
public static class MenuArtLookDev
{
    /// <summary>
    /// Also the prefix of the rewards scene's name, so changing it renames both scenes.
    /// </summary>
    public const string Name = "MenuArt";

    public static void Register()
    {
        Scenes.Register(Name, Build);
        Scenes.Register(Name + ".Rewards", BuildRewards);
    }

    /// <summary>"MenuArt.Rewards": every reward picture in a row, the ball wraps under them, and a row of team crests.</summary>
    private static void BuildRewards(Scene scene)
    {
        var canvas = MenuStyle.Canvas();
        var back = MenuStyle.Fill(canvas.Node, "Background").Node.Add<UiImage>();
        back.Sprite = MenuArt.BackgroundBlurred;
        back.RaycastTarget = false;
        var profile = PlayerProfile.Instance;
        // Has to run before the loops below, which take each rewardSprite and ballTexture as
        // non-null.
        MenuArt.AssignRewardPictures(profile);
        var items = new List<RewardItem>();
        items.AddRange(profile.gameModeDefinitions);
        items.AddRange(profile.ballDefinitions);
        items.AddRange(profile.dunkDefinitions);
        for (int i = 0; i < items.Count; i++)
        {
            // Ten pictures to a row, filled left to right: item 23 gets column 3 and row 2, so it
            // sits at x 344 and y -244.
            int col = i % 10, row = i / 10;
            Image(canvas.Node, items[i].name, items[i].rewardSprite!, new Vector2(0f, 1f), new Vector2(20f + col * 108f, -20f - row * 112f), new Vector2(100f, 100f));
        }
        // Three rows of rewards end at y -344, so wraps at -360 clear up to 30 items; a fourth row
        // would start at -356 and run under them.
        for (int i = 0; i < profile.ballDefinitions.Count; i++)
            Image(canvas.Node, "Wrap" + i, Sprite.Whole(profile.ballDefinitions[i].ballTexture!), new Vector2(0f, 1f), new Vector2(20f + i * 216f, -360f), new Vector2(200f, 100f));
        for (int i = 0; i < 10 && i < profile.teamDefinitions.Count; i++)
        {
            // Integer steps spread ten crests over the whole list: with 30 teams they are 0, 3, 6
            // and so on up to 27. As i stays below 10, the index stays below Count.
            var t = profile.teamDefinitions[i * profile.teamDefinitions.Count / 10];
            Image(canvas.Node, "Crest" + i, CourtTextures.TeamLogo(t), new Vector2(0f, 0f), new Vector2(20f + i * 108f, 14f), new Vector2(100f, 100f));
        }
    }

    private static void Build(Scene scene)
    {
        var canvas = MenuStyle.Canvas();
        var back = MenuStyle.Fill(canvas.Node, "Background").Node.Add<UiImage>();
        back.Sprite = MenuArt.Background;
        back.RaycastTarget = false;

        Image(canvas.Node, "Logo", MenuArt.Logo, new Vector2(0f, 1f), new Vector2(24f, -14f), new Vector2(480f, 210f));

        // the blurred arena, framed, as the set-up menus show it
        var frame = MenuStyle.Rect(canvas.Node, "Blurred", new Vector2(1f, 1f), new Vector2(-28f, -28f), new Vector2(336f, 189f));
        var blurred = frame.Node.Add<UiImage>();
        blurred.Sprite = MenuArt.BackgroundBlurred;
        blurred.BorderWidth = 2f;
        blurred.BorderColor = MenuStyle.Edge;
        blurred.CornerRadius = 0f;
        var demoPanel = MenuStyle.Rect(frame.Node, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 110f));
        MenuStyle.Panel(demoPanel);
        MenuStyle.Text(demoPanel.Node, "Text", "Quick game", 18f, MenuStyle.TextWhite);

        // the symbols, ten to a row, on button faces
        var icons = Enum.GetValues<MenuIcon>();
        var panel = MenuStyle.Rect(canvas.Node, "Icons", new Vector2(0.5f, 0.5f), new Vector2(0f, -42f), new Vector2(1000f, 212f));
        MenuStyle.Panel(panel);
        for (int i = 0; i < icons.Length; i++)
        {
            int col = i % 10, row = i / 10;
            var face = MenuStyle.Rect(panel.Node, icons[i].ToString(), new Vector2(0f, 1f), new Vector2(24f + col * 96f, -18f - row * 96f), new Vector2(84f, 84f));
            var img = face.Node.Add<UiImage>();
            img.Color = MenuStyle.SlateLight;
            img.CornerRadius = MenuStyle.ButtonRadius;
            img.BorderWidth = MenuStyle.BorderWidth;
            img.BorderColor = new Color(1f, 1f, 1f, 0.3f);
            var tint = icons[i] switch { MenuIcon.Play => MenuStyle.Accent, MenuIcon.Quit => MenuStyle.Bad, MenuIcon.Rewards => MenuStyle.Good, _ => Color.White };
            Image(face.Node, "Icon", MenuArt.ModeIcon(icons[i]), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f)).Color = tint;
        }

        // the badges as the quick game shows them, one of them picked
        var teams = Teams.Create();
        var seasons = Seasons.Create(teams);
        // Comes before the badge loop, which takes every spriteLogo as non-null.
        MenuArt.AssignSeasonBadges(seasons);
        // Sized for eight badges: the first starts at x 20 and the eighth ends at 900 of 920,
        // leaving 20 at both ends. A ninth would run past the panel.
        var row2 = MenuStyle.Rect(canvas.Node, "Badges", new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(8 * 112f + 24f, 120f));
        MenuStyle.Panel(row2);
        for (int i = 0; i < seasons.Count; i++)
            Image(row2.Node, seasons[i].name, seasons[i].spriteLogo!, new Vector2(0f, 0.5f), new Vector2(12f + i * 112f + 8f, 0f), new Vector2(96f, 96f));
    }

    /// <summary>
    /// The size is a box the picture fits into, since its aspect is kept. The image is returned so
    /// that a caller can still change it, as the symbols do with their tint.
    /// </summary>
    private static UiImage Image(Node parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var r = MenuStyle.Rect(parent, name, anchor, position, size);
        var img = r.Node.Add<UiImage>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        return img;
    }
}
