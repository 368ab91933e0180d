/*
 * Walks the field guide in three ways: by scripted clicks from the main menu, as a gallery scene
 * measured in screen space, and as the wild scene where the mate follows the eagle. The first test
 * relies on the order of its clicks, since each script carries on from the page or creature the
 * last one left. The gallery test projects mesh vertices through the main camera with OnScreen and
 * compares the boxes with the label rectangles. The wild test samples a distance over simulated
 * time.
 */
using Aquila.Game.Content.Creatures;
using Aquila.Game.Scenes;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;
using static Aquila.Game.Tests.Flow.FlowFixture;

namespace Aquila.Game.Tests.Creatures;

/// <summary>The field guide, reached from the main menu's extras.</summary>
public class FieldGuideTests
{
    [Fact]
    public void The_field_guide_shows_every_creature_page_by_page_and_each_one_up_close_with_its_role()
    {
        using var host = AtMainMenu();
        host.Script("click OpenMore\nclick \"Field guide\"\nwait-scene FieldGuide 10\nwait 0.5");
        var guide = Comp<FieldGuide>();
        Assert.Equal(Bestiary.All.Count, guide.spots.Count);
        var seen = new HashSet<string>();
        // Labels of pages that are not showing are inactive, so names are gathered page by page.
        // Comparing sets then fails on a missing creature as well as on an unexpected label.
        for (int page = 0; page < guide.PageCount; page++)
        {
            foreach (var label in guide.labels.Where(l => l.SceneObject.ActiveInHierarchy))
                seen.Add(label.SceneObject.Name);
            host.Script("click NextPage\nwait 0.2");
        }
        Assert.Equal(Bestiary.All.Select(k => "Guide " + k.Name).ToHashSet(), seen);

        // The selection counts from 0 while the shown name counts from 1, so index 14 reads "15.
        // Troll".
        host.Script("click NextPage\nwait 0.2\nclick \"Guide Troll\"\nwait 0.5\nexpect FieldGuide/FieldGuide.selected == 14\nclick \"Clip Attack\"\nwait 0.3");
        Assert.Equal("Fights back", guide.roleText!.Value);
        Assert.Equal("15. Troll", guide.nameText!.Value);
        host.Script("click NextCreature\nwait 0.3");
        Assert.Equal("16. Bear", guide.nameText.Value);
        // Two steps in one script go from 16 past 17 to 18.
        host.Script("click NextCreature\nwait 0.2\nclick NextCreature\nwait 0.2");
        Assert.Equal("18. Tiger", guide.nameText.Value);
        Assert.Equal("Prey", guide.roleText.Value);
        host.Script("click AllCreatures\nwait 0.2\nclick InTheWild\nwait-scene FieldGuideWild 20\nwait 1\nclick Back\nwait-scene FieldGuide 10");
    }

    // On every page, as the models turn, no creature of the front row reaches into the name of one
    // behind it, and the view looks down far enough that the top edge meets the meadow (no sky band
    // behind the title).
    [Fact]
    public void In_the_gallery_front_row_creatures_stay_clear_of_the_back_row_names_and_the_meadow_fills_the_view()
    {
        using var host = GameHosts.Scene(FieldGuideScene.Build);
        host.RunSeconds(0.3);
        var guide = Comp<FieldGuide>();
        var cam = Camera.Main!;
        // Viewport y = 0 is the top edge of the view, so this ray runs through the middle of that
        // edge.
        var top = cam.ViewportPointToRay(new Vector2(0.5f, 0f));
        Assert.True(top.Direction.Y < 0, "the top of the view looks down");
        // Distance along the ray to the ground plane y = 0: a camera 10 m up with a direction Y of
        // -0.2 gives 50 m. It only makes sense for a ray that points down, hence the check before
        // it.
        float reach = -top.Origin.Y / top.Direction.Y;
        Assert.True(top.GetPoint(reach).Z < 80f, $"the top of the view meets the ground {reach:F0} m away, beyond the meadow");

        for (int page = 0; page < guide.PageCount; page++)
        {
            guide.ShowPage(page);
            // The models turn, so one look could miss a wide pose; each page is measured 3.5, 7,
            // 10.5 and 14 s after it is shown.
            for (int moment = 0; moment < 4; moment++)
            {
                host.RunSeconds(3.5);
                var shown = Enumerable.Range(0, guide.spots.Count).Where(i => guide.spots[i].SceneObject.ActiveSelf).ToList();
                // The row with the greatest Z is the back one. The value is taken from the spots
                // themselves, so the exact comparison below finds that row, and a page with a
                // single row has nothing to compare.
                float back = shown.Max(i => guide.spots[i].Position.Z);
                foreach (int front in shown.Where(i => guide.spots[i].Position.Z < back))
                {
                    var body = OnScreen(cam, guide.spots[front].SceneObject);
                    foreach (int behind in shown.Where(i => guide.spots[i].Position.Z == back))
                    {
                        var name = guide.labels[behind].ScreenRect;
                        Assert.False(body.Overlaps(name), $"page {page + 1}: {guide.spots[front].SceneObject.Name} ({body}) covers {guide.labels[behind].SceneObject.Name} ({name})");
                    }
                }
            }
        }
    }

    /// <summary>The screen box round the vertices of a creature's drawn body (its spot excluded).</summary>
    private static ScreenRect OnScreen(Camera cam, SceneObject spot)
    {
        // The limits start inverted so that the first vertex sets all four.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in spot.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.SceneObject == spot || r.Mesh is null) continue;
            var world = r.Transform.LocalToWorld;
            foreach (var v in r.Mesh.Vertices)
            {
                // Vertices go to world space first, so the box follows the model's present turn.
                var p = cam.WorldToScreenPoint(Vector3.Transform(v, world));
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
        }
        return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    [Fact]
    public void In_the_wild_the_eagles_mate_keeps_after_it_a_few_lengths_behind()
    {
        using var host = GameHosts.Scene(WildScene.Build);
        host.RunFrames(1);
        var mate = Obj("EagleMate").GetComponent<Aquila.Game.Creatures.FollowPlayer_ByPosition>()!;
        var eagle = Obj("Eagle").Transform;
        Assert.Same(eagle.SceneObject, mate.player);
        // The starting gap, taken after one frame, later caps how far the mate may fall behind,
        // unless 16 m is less.
        float start = Vector3.Distance(mate.Transform.Position, eagle.Position);
        // The chase gets 20 s to settle before the distance is sampled every 2 s for another 20 s;
        // half a metre inside MinDist is tolerated.
        host.RunSeconds(20);
        Assert.True(mate.canFollowPlayer);
        // Round and round behind the circling eagle: never on top of it, never left behind.
        for (int i = 0; i < 10; i++)
        {
            host.RunSeconds(2);
            float d = Vector3.Distance(mate.Transform.Position, eagle.Position);
            Assert.InRange(d, mate.MinDist - 0.5f, MathF.Min(start, 16f));
        }
    }
}
