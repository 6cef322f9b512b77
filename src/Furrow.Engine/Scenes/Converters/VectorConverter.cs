/*
 * Turns one JSON value into a vector, quaternion or colour, whichever type the field has. Read
 * picks the case by type; apart from hex colours, each goes through Floats, which collects the
 * numbers and checks their count, so the indexing in Read cannot run past the array. Each number
 * is read through the context again, as a float of its own.
 */
using System.Globalization;
using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Vectors, rotations and colours: a list of numbers or an {x, y, z, w} object. A rotation
/// takes three Euler angles or a quaternion; a colour also takes "#RRGGBB[AA]".
/// </summary>
internal sealed class VectorConverter : IFieldConverter
{
    private static readonly string[] s_axes = ["x", "y", "z", "w"];

    public bool Handles(Type type) =>
        type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color);

    public object? Read(JsonNode node, Type type, ConverterContext at)
    {
        if (type == typeof(Quaternion))
        {
            // The count decides the meaning: three numbers are Euler angles, four are x, y, z, w
            // and are normalised, so [0, 0, 0, 2] becomes (0, 0, 0, 1).
            float[] q = Floats(node, 3, 4, at);
            return q.Length == 3 ? Rotations.Euler(q[0], q[1], q[2]) : Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
        }
        if (type == typeof(Color))
        {
            if (node.Kind == JsonKind.String)
                return Color.TryParseHex(node.Text, out Color c) ? c : throw at.Bad(node, $"'{node.Text}' is not a colour (#RRGGBB or #RRGGBBAA)");
            float[] rgba = Floats(node, 3, 4, at);
            return new Color(rgba[0], rgba[1], rgba[2], rgba.Length == 4 ? rgba[3] : 1f);
        }
        int dims = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        float[] f = Floats(node, dims, dims, at);
        return dims switch
        {
            2 => new Vector2(f[0], f[1]),
            3 => new Vector3(f[0], f[1], f[2]),
            _ => new Vector4(f[0], f[1], f[2], f[3]),
        };
    }

    private static float[] Floats(JsonNode n, int min, int max, ConverterContext at)
    {
        var list = new List<float>();
        if (n.Kind == JsonKind.Array)
        {
            // Elements keep the field's own path: "Offset: "a" is not a number".
            foreach (JsonNode item in n.Items)
                list.Add((float)at.Read(item, typeof(float), at.Where)!);
        }
        else if (n.Kind == JsonKind.Object)
        {
            for (int i = 0; i < max; i++)
            {
                JsonNode? v = n.Get(s_axes[i]);
                if (v is null)
                    break;
                list.Add((float)at.Read(v, typeof(float), at.Where + "." + s_axes[i])!);
            }
            // Collection stops at the first missing axis, so {x, z} gives one number for two
            // members and is refused here, as is an unknown key.
            if (list.Count != n.Members.Count)
                throw at.Bad(n, $"expected keys {string.Join(", ", s_axes[..max])}");
        }
        // A value that is neither list nor object arrives here with no numbers and fails the same
        // check.
        if (list.Count < min || list.Count > max)
            throw at.Bad(n, $"expected {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} or {max}")} numbers");
        return [.. list];
    }
}
