namespace Game.Tests.Presentation.Content;

/// <summary>Every pad's price plate in the packaged levels reads square to the play camera, in front of its pad.</summary>
[Collection("Engine")]
public sealed class PadPlateTests
{
    public PadPlateTests() => GameStatics.ResetAll();

    public static TheoryData<int> Levels() => [.. Enumerable.Range(1, LevelCatalog.LoadPackaged().LevelCount)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void PadPlates_LieFlatFacingTheCamera_ClearOfTheirPads(int number)
    {
        var level = LevelBuilder.Build(LevelCatalog.LoadPackaged().Templates[number - 1]);
        var plates = level.GetComponentsInChildren<Transform>(true).Where(t => t.name == "Pad Plate").ToList();
        Assert.NotEmpty(plates);
        var flat = QuaternionEx.Euler(90f, 0f, 0f);
        foreach (var plate in plates)
        {
            var pad = plate.parent;
            // The camera looks north: the text's rows run west to east, whatever the pad is turned with.
            Assert.True(MathF.Abs(Quaternion.Dot(plate.rotation, flat)) > 0.9999f, pad.name + " of level " + number + " shows its plate turned");
            var f = Vector3.Transform(Vector3.UnitZ, pad.rotation);
            float padNearEdge = pad.position.Z - PadBuilder.Side / 2f * (MathF.Abs(f.X) + MathF.Abs(f.Z));
            float plateFarEdge = plate.position.Z + 0.48f; // half the plate's 96 units at a centimetre each
            Assert.True(plateFarEdge <= padNearEdge + 1e-3f, $"{pad.name} of level {number}: the plate reaches {plateFarEdge:F2}, the pad starts at {padNearEdge:F2}");
        }
    }
}
