namespace Platform.UI
{
    /// <summary>An event with an int argument that a scene component keeps as a field.</summary>
    public sealed class IntEvent : UiEvent<int>
    {
        /// <summary>A new event with the same listeners, for the copy of a cloned component.</summary>
        public new IntEvent Copy()
        {
            var copy = new IntEvent();
            CopyListenersTo(copy);
            return copy;
        }
    }
}
