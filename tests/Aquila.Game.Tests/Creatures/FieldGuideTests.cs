using Aquila.Game.Content.Creatures;
using Aquila.Game.Scenes;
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
        for (int page = 0; page < guide.PageCount; page++)
        {
            foreach (var label in guide.labels.Where(l => l.SceneObject.ActiveInHierarchy))
                seen.Add(label.SceneObject.Name);
            host.Script("click NextPage\nwait 0.2");
        }
        Assert.Equal(Bestiary.All.Select(k => "Guide " + k.Name).ToHashSet(), seen);

        host.Script("click NextPage\nwait 0.2\nclick \"Guide Troll\"\nwait 0.5\nexpect FieldGuide/FieldGuide.selected == 14\nclick \"Clip Attack\"\nwait 0.3");
        Assert.Equal("Fights back", guide.roleText!.Value);
        Assert.Equal("15. Troll", guide.nameText!.Value);
        host.Script("click NextCreature\nwait 0.3");
        Assert.Equal("16. Bear", guide.nameText.Value);
        host.Script("click NextCreature\nwait 0.2\nclick NextCreature\nwait 0.2");
        Assert.Equal("18. Tiger", guide.nameText.Value);
        Assert.Equal("Prey", guide.roleText.Value);
        host.Script("click AllCreatures\nwait 0.2\nclick InTheWild\nwait-scene FieldGuideWild 20\nwait 1\nclick Back\nwait-scene FieldGuide 10");
    }
}
