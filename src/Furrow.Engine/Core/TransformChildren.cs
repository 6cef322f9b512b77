using System.Collections;

namespace Furrow.Engine;

/// <summary>
/// A transform's children, read-only. <c>foreach</c> over it takes the list's own struct enumerator, so
/// walking children every frame allocates nothing (an interface enumerator would be boxed each time).
/// </summary>
public sealed class TransformChildren : IReadOnlyList<Transform>
{
    private readonly List<Transform> _list;

    internal TransformChildren(List<Transform> list) => _list = list;

    public int Count => _list.Count;

    public Transform this[int index] => _list[index];

    public List<Transform>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
