namespace Kivora.Rules;

/// <summary>Uniform integers from half-open ranges: all the draws of a quiz run ask for.</summary>
public interface IRandomSource
{
    /// <summary>Uniform in [minInclusive, maxExclusive); an empty range gives minInclusive.</summary>
    int Range(int minInclusive, int maxExclusive);
}
