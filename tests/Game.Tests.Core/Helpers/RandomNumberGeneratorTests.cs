/*
 * Compares the generator with known MT19937 outputs for five seeds, zero and negative ones
 * included. Each case draws 10000 numbers from one instance and checks a few positions, because an
 * error in the state update may show only after many draws.
 */
using Zorvane;

namespace Game.Tests.Core.Helpers;

public sealed class RandomNumberGeneratorTests
{
    // Outputs of the reference MT19937 after seeding by one integer: the first five, both sides of the first
    // regeneration (outputs 624 and 625) and output 10000.
    public static TheoryData<int, uint[], uint, uint, uint> ReferenceOutputs => new()
    {
        { 5489, [3499211612, 581869302, 3890346734, 3586334585, 545404204], 4020325887, 4178893912, 4123659995 },
        { 1, [1791095845, 4282876139, 3093770124, 4005303368, 491263], 2006116153, 1104314680, 1237896635 },
        { 0, [2357136044, 2546248239, 3071714933, 3626093760, 2588848963], 3791854820, 341544762, 1543171712 },
        { -1, [419326371, 479346978, 3918654476, 2416749639, 3388880820], 1027084080, 3860652269, 1117955853 },
        { int.MaxValue, [1689602031, 3831148394, 2820341149, 2744746572, 370616153], 783587695, 3361712287, 1158878309 },
    };

    [Theory]
    [MemberData(nameof(ReferenceOutputs))]
    public void Matches_the_reference_generator(int seed, uint[] first, uint out624, uint out625, uint out10000)
    {
        // A negative seed counts as its unsigned 32-bit pattern, so -1 seeds as 4294967295.
        var rng = new cRandomNumberGenerator(seed);
        var outputs = new uint[10000];
        for (int i = 0; i < outputs.Length; i++) outputs[i] = rng.Random();

        // Array indices start at 0, so output 624 is at index 623.
        Assert.Equal(first, outputs[..5]);
        Assert.Equal(out624, outputs[623]);
        Assert.Equal(out625, outputs[624]);
        Assert.Equal(out10000, outputs[9999]);
    }
}
