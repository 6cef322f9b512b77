/*
 * Checks that the JSON parser counts the members of an object and rejects a repeated key, at sizes
 * from 3 to 200,000 keys.
 */
using System.Text;

namespace Furrow.Engine.Tests.Scenes;

public sealed class JsonTextTests
{
    private static string ManyKeys(int count, string? last)
    {
        var sb = new StringBuilder("{\n");
        for (int i = 0; i < count; i++)
            sb.Append("\"k").Append(i).Append("\": ").Append(i).Append(",\n");
        if (last is not null)
            sb.Append('"').Append(last).Append("\": 0,\n");
        return sb.Append('}').ToString();
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(200_000)]
    public void Duplicate_keys_are_found_in_small_and_huge_objects(int count)
    {
        // A huge object used to cost a comparison with every earlier key (minutes at this size).
        Assert.Equal(count, JsonText.Parse(ManyKeys(count, null), "big.json").Members.Count);

        var ex = Assert.Throws<SceneFileException>(() => JsonText.Parse(ManyKeys(count, "k1"), "big.json"));
        Assert.Equal($"big.json:{count + 2}:1: key \"k1\" appears twice", ex.Message);
    }
}
