/*
 * Measures that stepping frames over 2000 entities allocates no managed memory, first with nothing
 * changing and then with a hundred components toggled per frame. Three systems with overlapping
 * component filters watch the entities, and ESCountBlue counts joins and departures to prove that
 * the toggles really reached the systems. Both measurements follow warm-up frames, so that
 * first-time growth is not counted.
 */
using Engine.Scenes;
using Orlick.Core.ECS;

namespace Halvern.Tests.Framework.Ecs;

public class EcsAllocationTests
{
    [Fact]
    public void Frames_over_two_thousand_entities_allocate_nothing_without_changes_and_once_warmed_with_them()
    {
        using var t = new TestHost();
        var counting = Ecs.Spawn<ESCountBlue>("blue");
        Ecs.Spawn<ESQuietRed>("red");
        Ecs.Spawn<ESQuietRedNotBlue>("redNotBlue");
        var entities = new Entity[2000];
        for (var i = 0; i < entities.Length; i++)
        {
            entities[i] = Ecs.Entity("E" + i, typeof(CRed), i % 2 == 0 ? typeof(CBlue) : typeof(CGreen));
        }

        t.Step(3);
        // The counter covers the current thread only, so work done on another thread would not
        // show up here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A hundred entities change every frame; after a few rounds the containers have grown enough.
        for (var round = 0; round < 4; round++)
        {
            Toggle(entities, round);
            t.Step();
        }

        before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 20; round++)
        {
            Toggle(entities, round);
            t.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 1000 even-numbered entities start out blue. Of the 4 + 20 rounds, 12 disable and 12
        // enable a hundred components each, giving 1200 further registrations and 1200 departures.
        Assert.Equal(1000 + (12 * 100), counting.Registered);
        Assert.Equal(12 * 100, counting.Unregistered);
    }

    private static void Toggle(Entity[] entities, int round)
    {
        // Doubling the index picks entities 0 to 198 with even numbers, the ones created with
        // CBlue. Even rounds disable and odd rounds enable, so consecutive rounds always change
        // something.
        for (var i = 0; i < 100; i++)
        {
            var blue = entities[i * 2].EComponent<CBlue>()!;
            blue.Enabled = round % 2 == 1;
        }
    }

    [OnEntitiesWithComponents(typeof(CBlue))]
    public sealed class ESCountBlue : OnEntitySystem
    {
        public int Registered { get; private set; }

        public int Unregistered { get; private set; }

        protected override void OnEntityRegistered(Entity entity) => Registered++;

        protected override void OnEntityUnregistered(Entity entity) => Unregistered++;
    }

    [OnEntitiesWithComponents(typeof(CRed))]
    public sealed class ESQuietRed : OnEntitySystem
    {
        protected override void OnSystemUpdate()
        {
        }
    }

    [OnEntitiesWithComponents(typeof(CRed))]
    [OnEntitiesWithoutComponents(typeof(CBlue))]
    public sealed class ESQuietRedNotBlue : OnEntitySystem
    {
    }
}
