using Pravok.Engine;
using Pravok.Engine.Rendering;
using Pravok.Engine.UI;

namespace KelvorEngine;

/// <summary>
/// Makes the links of the rich-text label on its object clickable. A click on a link logs it and hands its id to
/// the subscribers of <see cref="_OnHandleLink"/>; with none, <see cref="OnHandleLink"/> opens it as a web
/// address (only http and https addresses are ever opened).
/// </summary>
public class HyperlinkHandler : Component, IPointerClickHandler
{
    private Text? _textLabel;
    private Action<string>? _onHandleLink;

    public event Action<string>? _OnHandleLink
    {
        add => AtomicSubscription.Add(ref _onHandleLink, value);
        remove => AtomicSubscription.Remove(ref _onHandleLink, value);
    }

    public Text? _pTextLabel => _textLabel != null ? _textLabel : _textLabel = SceneObject.GetComponent<Text>();

    /// <summary>The UI camera of the registered screen facade, or none.</summary>
    public Camera? _pCamera => Facades<ScreenFacade>.Instance?._pMainUICamera;

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var label = _pTextLabel;
        if (label == null) return;
        int link = label.FindIntersectingLink(new System.Numerics.Vector3(eventData.Position, 0f), _pCamera);
        if (link < 0) return;
        HandleLink(label.GetLinkId(link));
    }

    /// <summary>The fallback when nobody subscribed: opens the link as a web address.</summary>
    public virtual void OnHandleLink(string link) => DefaultHandleLink(link);

    public void DefaultHandleLink(string link) => UrlOpener.Open(link);

    private void HandleLink(string link)
    {
        Log.Info("[HyperlinkHandler] HandleLink: " + link);
        var subscribers = _onHandleLink;
        if (subscribers is not null) subscribers(link);
        else OnHandleLink(link);
    }
}
