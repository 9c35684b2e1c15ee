using System.Text.Json;
using Desktop.Art;

namespace SceneGen;

/// <summary>
/// Writes the game scene and its star templates from the layout below and the measured item art:
/// <c>dotnet run --project tools/SceneGen -- assets</c>.
/// </summary>
internal static class Program
{
    private const int Locations = 4;
    private const int ItemsPerLocation = 6;

    // The highest top edge of the test banner and the clearance kept over it; the panel and its slots (see SlotRule).
    private const float HighestBannerTop = SlotRule.HighestBannerTop;
    private const float BannerClearance = SlotRule.BannerClearance;

    // The slot circles of the panel art (x, y in its 420 x 720 frame).
    private static readonly (float X, float Y)[] SlotArt = [(115, 105), (305, 105), (115, 275), (305, 275), (115, 445), (305, 445), (115, 615), (305, 615)];
    private const float PanelArtHeightScale = SlotRule.PanelArtHeightScale;
    private const float PanelArtWidthScale = SlotRule.PanelArtWidthScale;
    private const float PanelArtWidth = 420f / 360f * PanelArtWidthScale;
    private const float PanelY = (SlotRule.PanelTop + SlotRule.PanelBottom) / 2f;

    private static readonly float[] ColumnX = [-1.0f, 0f, 1.0f];
    private const float CardScale = 0.42f;
    // Half the card's pick box (1.44) at its scale on the location screen.
    private const float CardHalf = 1.44f / 2f * CardScale;
    // The location screen's content grows up to this much in height on the widest screens (2:1).
    private const float WidestContentScale = 1.0646f;
    // The top row stays clear of the back and refresh buttons on the narrowest screens; the bottom row's lower edge
    // stays clear of the highest banner on the widest, lowest screens.
    private static readonly float[] RowY = [0.34f, -(((-HighestBannerTop - BannerClearance) / WidestContentScale) - CardHalf)];
    private static readonly float[] MenuButtonX = [-1.14f, -0.38f, 0.38f, 1.14f];

    public static int Main(string[] args)
    {
        string assets = args.Length > 0 ? args[0] : "assets";
        var scene = BuildScene(assets);
        Write(Path.Combine(assets, "scenes", "game.json"), "objects", scene);
        Write(Path.Combine(assets, "scenes", "game_templates.json"), "templates", StarTemplates());
        Console.WriteLine("wrote assets/scenes/game.json and assets/scenes/game_templates.json");
        return 0;
    }

    private static List<Node> BuildScene(string assets)
    {
        var roots = new List<Node>();
        roots.Add(new Node("Main Camera") { Position = [0, 0, -10] }
            .With("Camera", ("HalfHeight", 1f), ("Background", "#2a2350"), ("MinAspect", 4.0 / 3.0), ("MaxAspect", 2.0)));

        roots.Add(Controller());
        roots.Add(AudioNode());
        roots.Add(Menu());
        roots.Add(new Node("Glow") { Position = [0, 0, 0.3f] }
            .With("SpriteRenderer", ("Sprite", "ui/glow"))
            .With("C_Sun"));
        roots.Add(LocationsNode(assets));
        roots.Add(Equip());
        // The fader reaches past the game area on every side, so a fade covers the margins of any window shape.
        roots.Add(new Node("Fader") { Position = [0, 0, -5], Scale = [24, 24, 1] }
            .With("SpriteRenderer", ("Sprite", "white"), ("Color", new[] { 0.36f, 0.3f, 0.62f, 0f }))
            .With("C_Fader", ("m_spRen", "@.")));
        return roots;
    }

    private static Node Controller()
    {
        var locks = new List<object?>();
        for (int l = 0; l < Locations; l++)
        {
            var list = new List<object?> { $"@/Menu/IconLevel/Loc{l}" };
            for (int i = 0; i < ItemsPerLocation; i++)
                list.Add($"@/Locations/Loca{l}/Content/Item_{i}");
            locks.Add(new Record(("mc_lock", list)));
        }
        return new Node("GameController")
            .With("C_Menu",
                ("mh_menu", "@/Menu"),
                ("mh_locations", "@/Locations"),
                ("mc_locations", "@/GameController"),
                ("mc_audio", "@/Audio"),
                ("mc_fader", "@/Fader"),
                ("mc_locking", "@/GameController"),
                ("mc_pushStar", "@/GameController"))
            .With("C_Locations",
                ("mc_menu", "@/GameController"),
                ("mc_panelEquip", "@/GameController"),
                ("mh_butLoca", "@/Locations/ButLoca"),
                ("ml_locations", Enumerable.Range(0, Locations).Select(l => (object?)$"@/Locations/Loca{l}").ToList()),
                ("ml_panelPreviewItemsChild", Enumerable.Range(0, SlotArt.Length).Select(s => (object?)$"@/Equip/Panel/Slot{s}").ToList()))
            .With("C_Locking",
                ("mc_sun", "@/Glow"),
                ("mc_locations", "@/GameController"),
                ("ml_db", locks))
            .With("C_PanelEquip",
                ("m_panelEquip", "@/Equip"),
                ("m_itemPreview", "@/Equip/ItemPreview"),
                ("m_panelPreview", "@/Equip/Panel"),
                ("m_panelPreviewItemsChild", "@/Equip/Panel"))
            .With("C_PushStar",
                ("mlc_starOR", new List<object?> { "@template:Star0", "@template:Star1", "@template:Star2" }),
                ("mh_itemPreviewStar", "@/Equip/ItemPreview/StarEmitter"))
            .With("C_AutoScale",
                ("mh_transMenuIconLevel", "@/Menu/IconLevel"),
                ("mhl_transGameLoca", Enumerable.Range(0, Locations).Select(l => (object?)$"@/Locations/Loca{l}/Content").ToList()));
    }

    private static Node AudioNode()
    {
        static List<object?> Variants(string stem) => [$"{stem}_0", $"{stem}_1", $"{stem}_2"];
        var audio = new Node("Audio")
            .With("AudioSource", ("Volume", 0.9f))
            .With("C_Audio",
                ("au_music", "@/Audio/Music"),
                ("au_sound", "@/Audio"),
                ("m_clip_But", "but"),
                ("m_clip_Play", "play"),
                ("m_clip_Item", "item"),
                ("ml_clip_Take", Variants("take")),
                ("ml_clip_Ok", Variants("ok")),
                ("ml_clip_Not", Variants("not")),
                ("ml_clip_Open", Variants("open")),
                ("ml_clip_Lock", Variants("lock")));
        // The music loops from the start under everything, well below the effects.
        audio.Add(new Node("Music")
            .With("AudioSource", ("Clip", "music/calm"), ("Loop", true), ("PlayOnAwake", true), ("Volume", 0.25f)));
        return audio;
    }

    private static Node Menu()
    {
        var menu = new Node("Menu");
        menu.Add(new Node("Bg") { Position = [0, 0, 5] }
            .With("SpriteRenderer", ("Sprite", "menu/bg"))
            .With("WidthAuto"));
        var icons = menu.Add(new Node("IconLevel"));
        // The icon group grows up to 1.065 times on the widest screens: the title, the location buttons and the
        // bottom row are spaced so that even then nothing overlaps and the bottom row stays clear of the banner, and
        // the title, rocking gently (5.5 degrees), stays wholly below the top edge.
        icons.Add(new Node("Icon") { Position = [0, 0.6f, 0], Scale = [0.88f, 0.88f, 1] }
            .With("SpriteRenderer", ("Sprite", "menu/icon"))
            .With("C_GameIconPinPong", ("rot", 1f)));
        for (int l = 0; l < Locations; l++)
        {
            // The press animation sets the button's own scale, so the picture is sized on a child.
            var button = icons.Add(new Node($"Loc{l}") { Tag = "but", Position = [MenuButtonX[l], -0.04f, 0] }
                .With("PickBox", ("Size", new[] { 0.68f, 0.68f, 0.1f }))
                .With("C_Button", ("me_button", $"loc_{l}"))
                .With("C_Lock", ("m_idLock", l), ("mh_Lock", "@./Lock")));
            button.Add(new Node("Art") { Scale = [0.84f, 0.84f, 1] }
                .With("SpriteRenderer", ("Sprite", $"menu/loc{l}")));
            button.Add(new Node("Lock") { Position = [0, -0.02f, -0.05f], Scale = [1.05f, 1.05f, 1] }
                .With("SpriteRenderer", ("Sprite", "ui/lock")));
        }
        var left = menu.Add(new Node("BottomLeft") { Position = [-1.6f, -0.58f, 0] }.With("C_BorderAuto", ("me_position", 3)));
        left.Add(RoundButton("Rate", "ui/btn_rate", "goGoogle", [0.24f, 0, -0.1f]));
        left.Add(RoundButton("Site", "ui/btn_site", "goQuarn", [0.62f, 0, -0.1f]));
        var right = menu.Add(new Node("BottomRight") { Position = [1.6f, -0.58f, 0] }.With("C_BorderAuto", ("me_position", 5)));
        right.Add(RoundButton("Quit", "ui/btn_quit", "quit", [-0.24f, 0, -0.1f]));
        return menu;
    }

    private static Node RoundButton(string name, string sprite, string action, float[] position) =>
        new Node(name) { Tag = "but", Position = position }
            .With("SpriteRenderer", ("Sprite", sprite))
            .With("PickBox", ("Size", new[] { 0.33f, 0.33f, 0.1f }))
            .With("C_Button", ("me_button", action));

    private static Node LocationsNode(string assets)
    {
        var root = new Node("Locations") { Active = false };
        for (int l = 0; l < Locations; l++)
        {
            // Only the selected location is ever shown; the start-up hides location 0.
            var loca = root.Add(new Node($"Loca{l}") { Active = l == 0 }
                .With("C_Loca",
                    ("mh_bg", $"@/Locations/Loca{l}/Bg"),
                    ("ml_items", Enumerable.Range(0, ItemsPerLocation).Select(i => (object?)$"@/Locations/Loca{l}/Content/Item_{i}").ToList())));
            loca.Add(new Node("Bg") { Position = [0, 0, 5] }
                .With("SpriteRenderer", ("Sprite", $"locations/loc{l}_bg"))
                .With("WidthAuto"));
            var content = loca.Add(new Node("Content"));
            for (int i = 0; i < ItemsPerLocation; i++)
                content.Add(ItemCard(assets, l, i));
        }
        var buttons = root.Add(new Node("ButLoca"));
        var left = buttons.Add(new Node("TopLeft") { Position = [-1.6f, 0.78f, 0] }.With("C_BorderAuto", ("me_position", 3)));
        left.Add(RoundButton("Back", "ui/btn_back", "back", [0.24f, 0, -0.1f]));
        var right = buttons.Add(new Node("TopRight") { Position = [1.6f, 0.78f, 0] }.With("C_BorderAuto", ("me_position", 5)));
        right.Add(RoundButton("Refresh", "ui/btn_refresh", "refresh", [-0.24f, 0, -0.1f]));
        return root;
    }

    private static Node ItemCard(string assets, int location, int item)
    {
        string art = $"items/loc{location}_item{item}";
        var pieces = PieceMeasure.Measure(Path.Combine(assets, "art", art + ".svg"));
        var records = new List<object?>();
        var card = new Node($"Item_{item}")
        {
            Tag = "item",
            Position = [ColumnX[item % 3], RowY[item / 3], 0],
            Scale = [CardScale, CardScale, 1],
        };
        card.Add(new Node("Tile") { Position = [0, 0, 0.05f] }.With("SpriteRenderer", ("Sprite", "ui/card")));
        foreach (var p in pieces)
        {
            // A thin piece is picked over more than its drawing as it waits, so it is no thin target.
            float panelScale = SlotRule.Scale(MathF.Max(p.Width, p.Height));
            var margin = SlotRule.PickMargin(p.Width, p.Height, panelScale);
            card.Add(new Node(p.Index.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                Tag = "itemChild",
                Position = [p.CenterX, p.CenterY, -0.02f - (0.002f * p.Index)],
            }
                .With("SpriteRenderer", ("Sprite", $"{art}#p{p.Index}"))
                .With("PickBox", PieceBox(p, margin)));
            records.Add(new Record(
                ("mh_transItemChild", $"@./{p.Index}"),
                ("mh_spRen", $"@./{p.Index}"),
                ("m_threeScale", panelScale)));
        }
        card.Add(new Node("Lock") { Position = [0, 0, -0.1f], Scale = [2.2f, 2.2f, 1] }.With("SpriteRenderer", ("Sprite", "ui/lock")));
        card.With("SpriteRenderer", ("Sprite", $"{art}#silhouette"))
            .With("PickBox", ("Size", new[] { 1.44f, 1.44f, 0.1f }))
            .With("C_Item", ("mh_trans", "@."), ("m_twoScale", 1f), ("ml_extraItemChild", records))
            .With("C_Lock", ("m_idLock", item + 1), ("mh_Lock", "@./Lock"));
        return card;
    }

    // The pick box is the piece's drawing, with a margin only where the piece is thin; off until the piece waits.
    private static (string, object?)[] PieceBox(PieceInfo p, System.Numerics.Vector2 margin)
    {
        var fields = new List<(string, object?)> { ("Size", new[] { p.Width, p.Height, 0.05f }) };
        if (margin != System.Numerics.Vector2.Zero)
            fields.Add(("Margin", new[] { margin.X, margin.Y }));
        fields.Add(("Enabled", false));
        return [.. fields];
    }

    private static Node Equip()
    {
        var equip = new Node("Equip");
        equip.Add(new Node("Bg") { Position = [0, 0, 4] }
            .With("SpriteRenderer", ("Sprite", "ui/equip_bg"))
            .With("WidthAuto"));
        // The stars burst from the card wherever the preview point stands (it moves clear of the panel on narrow screens).
        var preview = equip.Add(new Node("ItemPreview") { Position = [-0.42f, 0.04f, 0] });
        preview.Add(new Node("StarEmitter") { Position = [0, 0, -2] });
        // The panel's origin is its right edge; the component moves it to the screen's right edge.
        var panel = equip.Add(new Node("Panel") { Position = [1.7778f, PanelY, 1] });
        panel.Add(new Node("Art") { Position = [-PanelArtWidth / 2f, 0, 0], Scale = [PanelArtWidthScale, PanelArtHeightScale, 1] }
            .With("SpriteRenderer", ("Sprite", "ui/panel")));
        for (int s = 0; s < SlotArt.Length; s++)
        {
            var (x, y) = SlotArt[s];
            panel.Add(new Node($"Slot{s}") { Position = [(x - 420f) / 360f * PanelArtWidthScale, (360f - y) / 360f * PanelArtHeightScale, -0.5f] });
        }
        return equip;
    }

    private static List<Node> StarTemplates()
    {
        var list = new List<Node>();
        for (int k = 0; k < 3; k++)
        {
            list.Add(new Node($"Star{k}")
                .With("SpriteRenderer", ("Sprite", $"ui/star{k}"))
                .With("PhysicsBody", ("Mass", 1f), ("GravityScale", 0.28f))
                .With("C_Star"));
        }
        return list;
    }

    private static void Write(string path, string key, List<Node> nodes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("comment", "Written by tools/SceneGen from its layout and the measured item art; change the layout there.");
        w.WriteStartArray(key);
        foreach (var n in nodes)
            n.Write(w);
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
