/*
 * Kinds of JSON value; JsonNode.Kind tells which of its properties apply.
 */
namespace Furrow.Engine;

public enum JsonKind
{
    Null,
    Bool,
    Number,
    String,
    Array,
    Object,
}
