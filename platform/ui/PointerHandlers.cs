namespace Platform.UI
{
    /// <summary>
    /// A component that wants the pointer going down on its element. The element hit and then
    /// its parents are tried in turn; the first object that has such enabled components gets
    /// the call on each of them.
    /// </summary>
    public interface IPointerDownHandler
    {
        void OnPointerDown(PointerEvent e);
    }

    /// <summary>A component that wants the release of a pointer that went down on its object, wherever it is released.</summary>
    public interface IPointerUpHandler
    {
        void OnPointerUp(PointerEvent e);
    }
}
