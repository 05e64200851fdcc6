using Velmora.Engine;

namespace Velmora;

/// <summary>Answers every interstitial request at once: no advertisement is shown, the flow goes on.</summary>
public sealed class AdsManager : Behaviour, IAnyShowInterstitialListener
{
    Contexts _contexts = null!;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.input.CreateEntity().AddAnyShowInterstitialListener(this);
    }

    public void OnAnyShowInterstitial(InputEntity entity) => _contexts.input.CreateEntity().isAdCompleted = true;
}
