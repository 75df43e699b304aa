namespace Tilemora.Tests.SaveFormat;

/// <summary>The shared save samples as theory rows, one a sample name.</summary>
internal static class SaveSampleCases
{
    public static TheoryData<string> Names => new(SaveSamples.Names);
}
