/*
 * Checks the incremental membership of entity systems against a brute-force answer while entities
 * change at random. Four systems, later five, and 24 entities live through 150 frames; after each
 * frame's changes and one step, the entities that ought to belong are worked out afresh from their
 * live components. Both the system's own list and the set replayed from its journal entries must
 * match that answer. The replay starts from the first entry, so the journal must not be cleared
 * along the way.
 */
using Engine.Scenes;
using Orlick.Core.ECS;

namespace Halvern.Tests.Framework.Ecs;

public class FlushTests
{
    [Fact]
    public void Through_random_changes_every_system_holds_and_has_been_told_of_exactly_the_entities_that_suit_it()
    {
        using var t = new TestHost();
        var journal = Journal.Start();

        // Component ids in two words of the bit sets, so a change in either word must reach the systems.
        _ = CRed.ID;
        foreach (var type in typeof(object).Assembly.GetTypes().Take(40))
        {
            EcsWorld.GetEntityComponentID(type);
        }

        // The run says nothing about a second word unless these two ids lie past the first 32, so
        // the layout is checked before anything is built on it.
        Assert.True(CBlue.ID >= 32 && CGreen.ID >= 32);
        var systems = new List<(EntityRecorder System, Type[] Required, Type[] Excluded)>
        {
            (Ecs.Spawn<ESRed>("red"), [typeof(CRed)], []),
            (Ecs.Spawn<ESRedBlue>("redblue"), [typeof(CRed), typeof(CBlue)], []),
            (Ecs.Spawn<ESRedNotBlue>("rednotblue"), [typeof(CRed)], [typeof(CBlue)]),
            (Ecs.Spawn<ESGreenInCode>("redgreen"), [typeof(CRed), typeof(CGreen)], []),
        };
        // The fixed seed repeats the same changes on every run. Adding or moving a call to
        // random.Next alters everything drawn after it.
        var random = new Random(3);
        var kinds = new[] { typeof(CRed), typeof(CBlue), typeof(CGreen) };
        // ToList matters: left lazy, the query would create new entities whenever it was
        // enumerated.
        var entities = Enumerable.Range(0, 24)
            .Select(i => Ecs.Entity("E" + i, kinds.Where(_ => random.Next(2) == 0).ToArray()))
            .ToList();
        t.Step(2);

        for (var frame = 0; frame < 150; frame++)
        {
            // Draws 0 to 7 changes, so some frames have none and others may change one entity
            // several times before the flush.
            for (var change = random.Next(8); change > 0; change--)
            {
                var entity = entities[random.Next(entities.Count)];
                if (random.Next(6) == 0)
                {
                    entity.SceneObject.SetActive(!entity.SceneObject.ActiveSelf);
                }
                else
                {
                    Toggle(entity, kinds[random.Next(kinds.Length)]);
                }
            }

            // A system that starts while changes wait for the flush finds its archetype filled from the current bits.
            if (frame == 70)
            {
                systems.Add((Ecs.Spawn<ESRedToo>("redtoo"), [typeof(CRed)], []));
            }

            t.Step();
            foreach (var (system, required, excluded) in systems)
            {
                // Both sides are sorted by name because only the content counts, not the order. An
                // entity listed twice by a system would still fail the comparison.
                var expected = entities.Where(e => Suits(e, required, excluded)).Select(e => e.Name).Order().ToArray();
                var members = Enumerable.Range(0, system.AffectedEntities!.Count).Select(i => system.AffectedEntities[i].Name).Order();
                Assert.Equal(expected, members);
                Assert.Equal(expected, Told(journal, system.Name).Order());
            }
        }
    }

    private static void Toggle(Entity entity, Type kind)
    {
        // AddEComponent is called whether or not the entity already has the component; the flag of
        // whatever it returns is then flipped.
        EntityComponent component = kind == typeof(CRed) ? entity.AddEComponent<CRed>()
            : kind == typeof(CBlue) ? entity.AddEComponent<CBlue>()
            : entity.AddEComponent<CGreen>();
        component.Enabled = !component.Enabled;
    }

    private static bool Suits(Entity entity, Type[] required, Type[] excluded)
    {
        // Compares exact types, so a derived component would not count. A switched-off entity
        // suits no system, whatever its components.
        bool On(Type kind) => entity.SceneObject.GetComponents<EntityComponent>().Any(c => c.GetType() == kind && c.IsActiveAndEnabled);
        return entity.IsActiveAndEnabled && required.All(On) && !excluded.Any(On);
    }

    // The members as the system's own notifications describe them.
    private static HashSet<string> Told(List<string> journal, string system)
    {
        var members = new HashSet<string>();
        foreach (var entry in journal)
        {
            // The sign must follow the full name directly: for "red", the entry "red+E3" counts,
            // while "redblue+E3" and "red:postlate" do not.
            if (entry.StartsWith(system + "+", StringComparison.Ordinal))
            {
                members.Add(entry[(system.Length + 1)..]);
            }
            else if (entry.StartsWith(system + "-", StringComparison.Ordinal))
            {
                // The suffix has to go, or the name would not match the one added earlier and the
                // entity would stay in the set.
                members.Remove(entry[(system.Length + 1)..].Replace(" (still subscribed)", string.Empty, StringComparison.Ordinal));
            }
        }

        return members;
    }
}
