using System.Numerics;
using Desktop.Art;
using Desktop.Tests.Art;
using Game;

namespace Desktop.Tests.Layout;

/// <summary>
/// Every piece waiting in the panel is a finger's target at 1280x720, however thin it is drawn: it is picked over at
/// least 40 pixels each way, and only inside its own slot, so the pick areas of neighbouring slots never meet.
/// </summary>
public class PanelTargetTests
{
    private const float LeastPixels = 40f;
    private const string AllOpen = "0000000:0000000:0000000:0000000";

    [Theory]
    [MemberData(nameof(SlotRuleTests.Items), MemberType = typeof(SlotRuleTests))]
    public void Every_waiting_piece_is_picked_over_at_least_forty_pixels_each_way_and_only_inside_its_slot(int location, int item)
    {
        using var run = new LayoutRun(1280, 720, record: AllOpen);
        OpenAssembly(run, location, item);
        var card = run.Browser.f_GetItemSelected();
        var waiting = card.ml_extraItemChild.Where(p => p.mh_boxCollider is { Enabled: true }).ToList();
        Assert.Equal(card.ml_extraItemChild.Count, waiting.Count);
        var slots = Enumerable.Range(0, 8).Select(s => run.Find($"Equip/Panel/Slot{s}").Transform.Position).ToList();
        var taken = new HashSet<int>();
        foreach (var piece in waiting)
        {
            string name = $"loc{location}_item{item} p{piece.m_id}";
            var box = piece.mh_boxCollider!;
            var at = piece.mh_transItemChild.Position;
            int slot = Enumerable.Range(0, slots.Count).MinBy(s => Vector2.Distance(new Vector2(slots[s].X, slots[s].Y), new Vector2(at.X, at.Y)));
            Assert.True(taken.Add(slot), $"{name} waits on slot {slot}, which another piece has");

            var (min, max) = run.WindowRectOf(box);
            var size = max - min;
            Assert.True(size.X >= LeastPixels && size.Y >= LeastPixels, $"{name} is picked over {size.X:F1} x {size.Y:F1} pixels");
            var (slotMin, slotMax) = SlotRect(run, slots[slot]);
            Assert.True(
                min.X >= slotMin.X - 0.5f && min.Y >= slotMin.Y - 0.5f && max.X <= slotMax.X + 0.5f && max.Y <= slotMax.Y + 0.5f,
                $"{name} is picked over ({min.X:F1}, {min.Y:F1})-({max.X:F1}, {max.Y:F1}), past its slot ({slotMin.X:F1}, {slotMin.Y:F1})-({slotMax.X:F1}, {slotMax.Y:F1})");

            // A tap just inside the 40-pixel square round the piece's middle, each way, takes this piece.
            float reach = (LeastPixels / 2f) - 1f;
            var middle = run.Host.ScreenOf(at);
            foreach (var step in new[] { new Vector2(-reach, 0f), new Vector2(reach, 0f), new Vector2(0f, -reach), new Vector2(0f, reach), new Vector2(reach, reach) })
            {
                var hit = run.PickAtWindow(middle + step);
                Assert.True(hit == piece.mh_transItemChild.SceneObject, $"a tap {step} pixels from the middle of {name} picks {hit?.Name ?? "nothing"}");
            }
        }
    }

    // The slot's rectangle in window pixels: the slot circle as the panel art is stretched.
    private static (Vector2 Min, Vector2 Max) SlotRect(LayoutRun run, Vector3 slot)
    {
        var a = run.Host.ScreenOf(slot + new Vector3(-SlotRule.SlotHalfWidth, SlotRule.SlotRadius, 0f));
        var b = run.Host.ScreenOf(slot + new Vector3(SlotRule.SlotHalfWidth, -SlotRule.SlotRadius, 0f));
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static void OpenAssembly(LayoutRun run, int location, int item)
    {
        run.Host.Tap(run.Host.ScreenOf(run.Find($"Menu/IconLevel/Loc{location}").Transform.Position));
        Assert.True(run.Host.StepUntil(() => run.Menu.me_scena == C_Enums.Scena.loca, 5f), "the location does not open");
        run.Host.StepSeconds(1f);
        run.Host.Tap(run.Host.ScreenOf(run.Find($"Locations/Loca{location}/Content/Item_{item}").Transform.Position));
        Assert.True(run.Host.StepUntil(() => run.Menu.me_scena == C_Enums.Scena.equip, 5f), "the assembly screen does not open");
        // Once the pieces have flown into their slots.
        run.Host.StepSeconds(3f);
    }
}
