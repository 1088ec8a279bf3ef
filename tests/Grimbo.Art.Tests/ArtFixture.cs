using Grimbo.Art;

namespace Grimbo.Art.Tests;

/// <summary>Generates the whole art once for the tests that inspect it.</summary>
public sealed class ArtFixture
{
    public ArtOutput Output { get; } = ArtGenerator.Generate(ArtGenerator.FindSourceDir());
}

[CollectionDefinition("art")]
public sealed class ArtCollection : ICollectionFixture<ArtFixture>;
