using System.Text.Json;
using ArtBake;
using Desktop.Art;
using Harness;

namespace Desktop.Tests.Art;

/// <summary>The one rule for how big a waiting piece is drawn in its slot, as the scene's layout and the piece check both use it.</summary>
public class SlotRuleTests
{
    [Theory]
    // Larger side (world units) -> panel scale: a piece too big for the slot is shrunk into it, a middling one waits at
    // 0.9 of its size, a small one grows to fill 0.6 of the slot, and none grows past its size on the picture.
    [InlineData(1.0f, 0.95f * SlotRule.SlotSide / 1.0f)]
    [InlineData(0.3f, 0.9f)]
    [InlineData(0.22f, 0.6f * SlotRule.SlotSide / 0.22f)]
    [InlineData(0.1f, 1f)]
    public void A_piece_is_shrunk_into_its_slot_waits_a_little_smaller_or_grows_to_fill_part_of_it(float largestSide, float scale) =>
        Near.Equal(scale, SlotRule.Scale(largestSide), 1e-5f);

    [Theory]
    // Drawn width and height (world units) and panel scale -> margin each side (own units): none for a piece wide
    // enough both ways, a thin one widened across to the least target as it waits, a small one both ways; never past its slot.
    [InlineData(0.9f, 0.4f, 0.35f, 0f, 0f)]
    [InlineData(0.9f, 0.2f, 0.35f, 0f, ((SlotRule.LeastTarget / 0.35f) - 0.2f) / 2f)]
    [InlineData(0.1f, 0.9f, 0.35f, ((SlotRule.LeastTarget / 0.35f) - 0.1f) / 2f, 0f)]
    [InlineData(0.05f, 0.05f, 1f, (SlotRule.LeastTarget - 0.05f) / 2f, (SlotRule.LeastTarget - 0.05f) / 2f)]
    [InlineData(0.2f, 0.05f, 1f, 0f, (SlotRule.LeastTarget - 0.05f) / 2f)]
    public void A_thin_piece_is_picked_over_more_than_its_drawing_as_it_waits(float width, float height, float panelScale, float marginX, float marginY)
    {
        var margin = SlotRule.PickMargin(width, height, panelScale);
        Near.Equal(marginX, margin.X, 1e-5f);
        Near.Equal(marginY, margin.Y, 1e-5f);
        Assert.True(((width + (2f * margin.X)) * panelScale) <= (2f * SlotRule.SlotHalfWidth) + 1e-5f);
        Assert.True(((height + (2f * margin.Y)) * panelScale) <= SlotRule.SlotSide + 1e-5f);
    }

    [Fact]
    public void The_slot_is_the_one_the_panel_art_shows_at_the_panel_s_scale()
    {
        Near.Equal(0.1763f, SlotRule.SlotRadius, 1e-4f);
        var art = SceneObject("Equip", "Panel", "Art");
        var scale = art.GetProperty("scale");
        Near.Equal(SlotRule.PanelArtWidthScale, scale[0].GetSingle(), 1e-4f);
        Near.Equal(SlotRule.PanelArtHeightScale, scale[1].GetSingle(), 1e-4f);
    }

    // Every card of the scene with its art: (location, item, the card's node).
    public static TheoryData<int, int> Items()
    {
        var data = new TheoryData<int, int>();
        for (int l = 0; l < 4; l++)
        {
            for (int i = 0; i < 6; i++)
                data.Add(l, i);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Items))]
    public void The_scene_s_panel_scales_are_the_ones_the_piece_check_draws_the_pieces_at(int location, int item)
    {
        var fromScene = PanelScales(location, item).Select(p => p.Scale).ToArray();
        var checkedAt = PieceCheck.SlotScales(ItemArtFile.Load(Path.Combine(Repository.Root, "assets", "art", "items", $"loc{location}_item{item}.svg")));
        Assert.Equal(checkedAt.Length, fromScene.Length);
        for (int k = 0; k < fromScene.Length; k++)
            Near.Equal(checkedAt[k], fromScene[k], 1e-4f);
    }

    [Theory]
    [MemberData(nameof(Items))]
    public void Every_waiting_piece_fills_at_least_six_tenths_of_its_slot_and_is_never_drawn_larger_than_on_the_picture(int location, int item)
    {
        foreach (var (k, scale, largest) in PanelScales(location, item))
        {
            float fill = scale * largest / SlotRule.SlotSide;
            Assert.True(fill >= SlotRule.LeastFill - 1e-3f && fill <= SlotRule.MostFill + 1e-3f, $"loc{location}_item{item} p{k} fills {fill:0.00} of its slot");
            Assert.True(scale <= 1f, $"loc{location}_item{item} p{k} waits at {scale:0.00} of its size");
        }
    }

    // Each piece of a card: its index, its panel scale and its larger side (world units, from its pick box, which is
    // the size it is drawn).
    private static List<(int Piece, float Scale, float Largest)> PanelScales(int location, int item)
    {
        var card = SceneObject("Locations", $"Loca{location}", "Content", $"Item_{item}");
        var records = card.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "C_Item").GetProperty("ml_extraItemChild");
        var result = new List<(int, float, float)>();
        int k = 0;
        foreach (var record in records.EnumerateArray())
        {
            var piece = card.GetProperty("children").EnumerateArray().Single(c => c.GetProperty("name").GetString() == k.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var size = piece.GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "PickBox").GetProperty("Size");
            result.Add((k, record.GetProperty("m_threeScale").GetSingle(), MathF.Max(size[0].GetSingle(), size[1].GetSingle())));
            k++;
        }
        return result;
    }

    private static readonly Lazy<JsonDocument> Scene = new(() => JsonDocument.Parse(File.ReadAllText(Path.Combine(Repository.Root, "assets", "scenes", "game.json"))));

    private static JsonElement SceneObject(params string[] path)
    {
        var nodes = Scene.Value.RootElement.GetProperty("objects");
        JsonElement found = default;
        foreach (var name in path)
        {
            found = nodes.EnumerateArray().Single(n => n.GetProperty("name").GetString() == name);
            nodes = found.TryGetProperty("children", out var children) ? children : default;
        }
        return found;
    }
}
