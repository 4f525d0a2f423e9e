using Engine;

public sealed partial class EventPropagator
{
    /// <summary>An event with one string argument; a listener that throws is logged and the others still run.</summary>
    public sealed class StringEvent
    {
        readonly List<Action<string>> m_listeners = new();

        public void AddListener(Action<string> listener)
        {
            if (listener != null) m_listeners.Add(listener);
        }

        public void RemoveListener(Action<string> listener) => m_listeners.Remove(listener);

        public void Invoke(string value)
        {
            foreach (var l in m_listeners.ToArray())
            {
                try { l(value); }
                catch (Exception ex) { Log.Exception(ex, "EventPropagator " + value); }
            }
        }
    }
}
