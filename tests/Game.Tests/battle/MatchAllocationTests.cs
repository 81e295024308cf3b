using Engine;
using Tessara;
using TestSupport;

namespace Game.Tests.battle;

/// <summary>
/// The real game's match, headless with the host's fixed seed, 20 s in: the frames of a steady stretch allocate
/// nothing, with the computer animals eating, chasing, dashing and fleeing, items coming back, the player's numbers
/// floating up and the sounds playing. Only frames with one of these events may allocate: a contact between two
/// animals (the hit's knock-back and the crumbs it drops), a death, a load started, something built or shown for the
/// first time (a new pick-up, effect or caption instance, a respawned animal), or a text longer than it ever was
/// (its mesh grows once).
/// </summary>
public class MatchAllocationTests : MatchFixture
{
    private const int SteadyFrames = 600;

    [Fact]
    public void A_steady_match_frame_without_a_hit_a_death_a_load_a_new_instance_or_a_longer_text_allocates_nothing()
    {
        RunIntoMatch();
        // The player's animal stands where it was born, heavy enough to live through the stretch.
        GamePlayer.SelfEntity!.GetComponent<EntityDataComponent>()!.AddProperty(eEntityProperty.EXP, 300);
        int deaths = 0;
        EventEmitter.Register(typeof(OnPlayerDeadEvent), _ => deaths++);
        Host.RunFrames(20 * 60);
        AssertThat("the match still runs", Status == eGameProcedureStatus.Battling);

        var excused = new bool[SteadyFrames];
        int picked = EntityPickComponent.PickedCount;
        long contacts = CombatContacts.Resolved;
        long[] bytes = Allocations.PerStep(SteadyFrames, i =>
        {
            long resolved = CombatContacts.Resolved, woken = Component.WokenCount, loads = AssetCatalogue.Current.LoadsStarted, grown = UIMesh.Grown;
            int died = deaths;
            Host.RunFrame();
            excused[i] = CombatContacts.Resolved != resolved || Component.WokenCount != woken || AssetCatalogue.Current.LoadsStarted != loads
                || deaths != died || UIMesh.Grown != grown;
        });

        AssertThat("the match ran on through the stretch", Status == eGameProcedureStatus.Battling);
        AssertThat($"items were eaten ({EntityPickComponent.PickedCount - picked}) and animals met ({CombatContacts.Resolved - contacts})",
            EntityPickComponent.PickedCount - picked >= 5 && CombatContacts.Resolved - contacts >= 3);
        var bad = new List<string>();
        long excusedBytes = 0;
        for (int i = 0; i < SteadyFrames; i++)
        {
            if (excused[i]) excusedBytes += bytes[i];
            else if (bytes[i] != 0) bad.Add($"frame {i}: {bytes[i]} B");
        }
        Console.WriteLine($"steady match: {bytes.Sum()} B over {SteadyFrames} frames, {excused.Count(e => e)} frames with events ({excusedBytes} B)");
        Assert.True(bad.Count == 0, $"{bad.Count} frames without an event allocated: {string.Join(", ", bad.Take(20))}");
    }
}
