namespace Merla.Platform.Core;

/// <summary>
/// The answers of <see cref="SceneManager.FindComponent{T}"/>, kept per class. An answer stands while the
/// object found is still active and its first component of the class is still the one found, and no
/// object created before it has become active or gained a component since; nothing found stands while
/// no object at all has. Objects lose eligibility only in ways the first check sees.
/// </summary>
internal sealed class FirstComponentCache
{
    private readonly Dictionary<Type, Answer> _answers = [];
    private readonly List<Answer> _all = [];

    /// <summary>The object with creation number <paramref name="serial"/> became active or gained a component.</summary>
    public void NoteChange(long serial)
    {
        for (int i = 0; i < _all.Count; i++)
            if (serial < _all[i].EarliestChange) _all[i].EarliestChange = serial;
    }

    public bool TryGet<T>(out T? found) where T : class
    {
        found = null;
        if (!_answers.TryGetValue(typeof(T), out var answer) || !Stands<T>(answer)) return false;
        found = (T?)answer.Found;
        return true;
    }

    public void Store<T>(T? found, SceneObject? owner) where T : class
    {
        if (!_answers.TryGetValue(typeof(T), out var answer))
        {
            _answers[typeof(T)] = answer = new Answer();
            _all.Add(answer);
        }
        answer.Found = found;
        answer.Owner = owner;
        answer.EarliestChange = long.MaxValue;
        answer.Known = true;
    }

    private static bool Stands<T>(Answer answer) where T : class
    {
        if (!answer.Known) return false;
        if (answer.Owner is not { } owner) return answer.EarliestChange == long.MaxValue;
        return answer.EarliestChange > owner.Serial && owner.ActiveInHierarchy && !owner.IsDestroyed
            && ReferenceEquals(owner.GetComponent<T>(), answer.Found);
    }

    private sealed class Answer
    {
        public object? Found;
        public SceneObject? Owner;
        public long EarliestChange = long.MaxValue;
        public bool Known;
    }
}
