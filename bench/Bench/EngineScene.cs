using System.Globalization;
using System.Text;

namespace Bench;

/// <summary>
/// An engine scene as a scene document: a camera, 50 groups of 10 sprites (500 sprites) that sway and spin,
/// 100 pick boxes, a player that casts a ray every frame, and a GUI pass with a label and four buttons;
/// a given number of times as many groups, sprites and pick boxes when asked.
/// </summary>
public static class EngineScene
{
    public const int SpritesPerGroup = 10;
    public const int PickBoxesPerGroup = 2;

    public static string Document(int scale = 1)
    {
        int groups = 50 * scale;
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{ \"objects\": [\n");
        sb.Append("{ \"name\": \"Camera\", \"position\": [0, 0, -10], \"components\": [ { \"type\": \"Camera\" } ] },\n");
        sb.Append("{ \"name\": \"Player\", \"components\": [ { \"type\": \"RayPlayer\" }, { \"type\": \"GuiPanel\" }, { \"type\": \"Receiver\" } ] }");
        for (int g = 0; g < groups; g++)
        {
            float x = -1.6f + (g % 10 * 0.35f);
            float y = -0.8f + (g / 10 % 5 * 0.4f);
            sb.Append(inv, $",\n{{ \"name\": \"Group{g}\", \"position\": [{x}, {y}, {g * 0.01f}], \"components\": [ {{ \"type\": \"Sway\", \"Speed\": {1f + (g % 7 * 0.1f)} }} ], \"children\": [");
            for (int s = 0; s < SpritesPerGroup; s++)
            {
                bool pickable = s % (SpritesPerGroup / PickBoxesPerGroup) == 0;
                sb.Append(inv, $"{(s == 0 ? "" : ",")}\n  {{ \"name\": \"Sprite{s}\", \"position\": [{s * 0.02f}, {s * 0.015f}, {-s * 0.001f}], \"scale\": [0.1, 0.1, 1], \"components\": [ {{ \"type\": \"SpriteRenderer\", \"Sprite\": \"white\", \"Color\": [1, 0.5, 0.2, 0.9], \"Order\": {s} }}");
                if (pickable)
                    sb.Append(", { \"type\": \"PickBox\" }");
                if (s % 3 == 0)
                    sb.Append(inv, $", {{ \"type\": \"Spin\", \"DegreesPerSecond\": {30 + s} }}");
                sb.Append(" ] }");
            }
            sb.Append("] }");
        }
        sb.Append("\n] }\n");
        return sb.ToString();
    }
}
