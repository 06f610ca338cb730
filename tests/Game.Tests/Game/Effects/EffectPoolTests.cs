/*
 * Checks the pooled effects of cEffectManager and the cEffectAnimationEvent that keeps track of
 * spawned ones. Template builds a short particle effect, and the manager makes a fixed number of
 * copies of it, hands them out on SpawnEffect and takes them back when their particles end. Time
 * passes only through the world's steps, so a copy stays in use until a test steps the world or
 * kills the effect.
 */
using System.Numerics;

namespace Game.Tests.Game.Effects;

[Collection(EngineCollection.Name)]
public sealed class EffectPoolTests : WorldTest
{
    private const float Lifetime = 0.3f;

    /// <summary>An effect template at a height of 2 whose one burst starts when it is switched on.</summary>
    private static SceneObject Template(string name)
    {
        var template = SceneObject.CreateTemplate(name);
        template.transform.localPosition = new Vector3(0f, 2f, 0f);
        template.AddComponent<cEffectType>();
        var particles = new SceneObject("Burst", template).AddComponent<ParticleSystem>();
        // Playing on awake lets a copy start its burst by being switched on, with no separate call
        // to play it.
        particles.playOnAwake = true;
        particles.duration = 0.1f;
        particles.startLifetime = Lifetime;
        return template;
    }

    [Fact]
    public void Spawned_effects_fill_the_pools_in_order_and_return_to_them_once_their_particles_have_finished()
    {
        // One copy of Small and two of Large make three in all. Requests for NONE match both
        // templates, so they drain the first pool before the second.
        var manager = SceneObject.Create<cEffectManager>("Effects", e => e.m_Effects =
        [
            new cGameEffect { m_Effect = Template("Small"), m_Copies = 1, m_RetainHeight = true },
            new cGameEffect { m_Effect = Template("Large"), m_Copies = 2 },
        ]);
        Assert.Same(manager, cEffectManager.GetInstance());
        var elsewhere = new SceneObject("Elsewhere");

        var at = new Vector3(5f, 9f, 1f);
        var spawned = Enumerable.Range(0, 3).Select(_ => manager.SpawnEffect(eEffectTypes.NONE, at, new Vector3(0f, 90f, 0f))!).ToArray();
        // With all three copies in use, a fourth request gives null; the pools do not grow.
        Assert.Null(manager.SpawnEffect(eEffectTypes.NONE, at, Vector3.Zero));
        Assert.Equal([true, false, false], spawned.Select(s => manager.m_EffectPools[0].Contains(s.sceneObject)));
        // m_RetainHeight keeps the template's height of 2 in place of the requested 9, while X and
        // Z follow the request. The second effect, without the flag, lands exactly at the
        // requested point.
        Assert.Equal(new Vector3(5f, 2f, 1f), spawned[0].transform.position);
        Assert.Equal(at, spawned[1].transform.position);
        Assert.All(spawned, s => Assert.True(s.sceneObject.activeSelf));
        // Moved under another object so that its return has to restore the manager as parent, not
        // only switch it off.
        spawned[2].sceneObject.SetParent(elsewhere);

        // 0.35 s is just past the 0.3 s a particle lives.
        m_World.StepSeconds(Lifetime + 0.05f);

        Assert.All(spawned, s =>
        {
            Assert.False(s.sceneObject.activeSelf);
            Assert.Same(manager.sceneObject, s.sceneObject.parent);
        });
        Assert.NotNull(manager.SpawnEffect(eEffectTypes.NONE, at, Vector3.Zero));
        // Copies are free again at this point, so null here comes from the name and not from an
        // empty pool.
        Assert.Null(manager.SpawnEffect("Sparks", at, Vector3.Zero));
    }

    [Fact]
    public void An_animation_event_spawns_nothing_by_name_and_forgets_effects_that_die()
    {
        var manager = SceneObject.Create<cEffectManager>("Effects", e => e.m_Effects = [new cGameEffect { m_Effect = Template("Small"), m_Copies = 1 }]);
        var animated = new SceneObject("Animated");
        // Kept off until the attachment name is set, so that code run on activation already sees
        // it.
        animated.SetActive(false);
        // Muzzle sits two levels down, so a search of direct children alone would not find it.
        _ = new SceneObject("Muzzle", new SceneObject("Arm", animated));
        var events = animated.AddComponent<cEffectAnimationEvent>();
        events.m_AttachmentName = "Muzzle";
        animated.SetActive(true);

        events.PlayEffect("Sparks");
        Assert.Empty(events.m_Effects);
        Assert.Equal("Muzzle", events.m_SpawnPoint!.sceneObject.name);

        var effect = manager.SpawnEffect(eEffectTypes.NONE, Vector3.Zero, Vector3.Zero, events)!;
        // Added by hand because PlayEffect put nothing in the list.
        events.m_Effects.Add(effect);
        Assert.Same(effect, events.FindEffect("anything"));
        // The given name does not have to match: the one listed effect is found, switched off and
        // dropped from the list.
        events.KillEffect("anything");
        Assert.Empty(events.m_Effects);
        Assert.False(effect.sceneObject.activeSelf);
    }
}
