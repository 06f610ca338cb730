/*
 * Checks a particle speed driven by a curve, the random choice of a barrel roll and the ship's
 * animator controller. The roll test calls the state behaviour directly, while the last test lets
 * the real controller from ShipLayout reach it as time passes. Both read the choice from the
 * animator's BarrelRoll integer.
 */
namespace Game.Tests.Game.Effects;

[Collection(EngineCollection.Name)]
public sealed class SmallEffectsTests : WorldTest
{
    [Fact]
    public void Particle_systems_run_at_the_speed_their_curve_gives_for_their_playback_time()
    {
        var particles = new SceneObject("Burst").AddComponent<ParticleSystem>();
        particles.duration = 2f;
        var speed = new SceneObject("Speed").AddComponent<cParticleSystemCustomSpeed>();
        speed.m_Curve = AnimationCurve.Linear(0f, 2f, 1f, 0.5f);
        // The curve falls from 2 to 0.5 over the first second of playback and stays at 0.5 after
        // it. Playback time itself advances at this speed, so it passes 1 after about 0.92 s; the
        // 1.25 s stepped below end near 1.16, short of the duration of 2, where it could wrap.
        speed.m_ParticleSystem = [particles];
        particles.Play();

        m_World.StepSeconds(0.25f);
        Assert.Equal(speed.m_Curve.Evaluate(particles.time), particles.simulationSpeed, 5);
        m_World.StepSeconds(1f);
        Assert.Equal(0.5f, particles.simulationSpeed, 5);
        Assert.True(particles.time > 1f);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2 })]
    [InlineData(new[] { 7 })]
    [InlineData(new int[0])]
    public void Entering_the_barrel_roll_picks_each_roll_with_equal_chance(int[] rolls)
    {
        var animator = new SceneObject("Ship").AddComponent<Animator>();
        animator.runtimeAnimatorController = ShipLayout.ShipEffectsController();
        var pick = new ShipBarrelRollRandomAnim { m_stateIDArray = rolls };
        var counts = new Dictionary<int, int>();
        const int Enters = 600;
        for (int i = 0; i < Enters; i++)
        {
            pick.OnStateEnter(animator, default, 0);
            int roll = animator.GetInteger("BarrelRoll");
            counts[roll] = counts.GetValueOrDefault(roll) + 1;
        }

        // An empty array must leave the integer at 0, which also keeps the divisor below at 1.
        int[] expected = rolls.Length == 0 ? [0] : rolls;
        Assert.Equal(expected.Order(), counts.Keys.Order());
        // Three rolls over 600 entries average 200 each, and 150 to 250 is accepted.
        Assert.All(counts.Values, n => Assert.InRange(n, Enters / expected.Length * 3 / 4, Enters / expected.Length * 5 / 4));
    }

    [Fact]
    public void The_ship_cruises_then_plays_one_of_its_rolls_and_cruises_again()
    {
        var animator = new SceneObject("Ship").AddComponent<Animator>();
        animator.runtimeAnimatorController = ShipLayout.ShipEffectsController();
        string[] rolls = ["RollLeft", "RollRight", "RollDouble"];

        m_World.StepSeconds(ShipLayout.CruiseTime + 0.2f);
        var state = animator.GetCurrentAnimatorStateInfo(0);
        // Single throws unless exactly one roll state is playing, and the integer must be that
        // state's index in the array.
        Assert.Equal(rolls[animator.GetInteger("BarrelRoll")], rolls.Single(state.IsName));
        m_World.StepSeconds(ShipLayout.RollTime);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Cruise"));

        animator.SetTrigger("Death");
        m_World.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Dead"));
    }
}
