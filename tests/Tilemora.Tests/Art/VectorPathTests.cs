using Tilemora.Art.Sounds;

namespace Tilemora.Tests.Art;

/// <summary>
/// The sound code that works several values at a time where the hardware has vectors, against its
/// one-at-a-time form (what other hardware runs): the samples must be the same to the bit.
/// </summary>
public class VectorPathTests
{
    public static TheoryData<string, double> Notes => new()
    {
        { nameof(Timbre.Chime), 587.33 }, { nameof(Timbre.RichChime), 1174.66 }, { nameof(Timbre.Pluck), 61.74 },
        { nameof(Timbre.Pluck), 987.77 }, { nameof(Timbre.Glint), 2349.3 }, { nameof(Timbre.RichChime), 5000.0 },
    };

    [Theory]
    [MemberData(nameof(Notes))]
    public void A_struck_note_rings_the_same_with_its_partials_in_pairs(string timbre, double hz)
    {
        Timbre t = (Timbre)typeof(Timbre).GetField(timbre)!.GetValue(null)!;
        float[] oneByOne = new float[Track.Samples(t.RingTime) - 301], inPairs = new float[oneByOne.Length];
        oneByOne[7] = inPairs[7] = 0.25f; // something already in the mix

        Struck.Play(oneByOne, hz, t, 0.8f, inPairs: false);
        Struck.Play(inPairs, hz, t, 0.8f, inPairs: true);

        Assert.Equal(oneByOne, inPairs);
        Assert.Contains(oneByOne, s => s != 0f);
    }

    [Theory]
    [InlineData(38, 0, 1024)]
    [InlineData(57, 151_199, 1023)]
    [InlineData(69, 3, 5)]
    public void A_pad_stretch_is_the_same_made_four_samples_at_a_time(int midi, int first, int length)
    {
        float[] single = new float[length], vectors = new float[length];

        Pad.Render(Pad.Of(midi), single, first, inVectors: false);
        Pad.Render(Pad.Of(midi), vectors, first, inVectors: true);

        Assert.Equal(single, vectors);
        Assert.Contains(single, s => s != 0f);
    }
}
