/*
 * Runs the rating prompt as two coroutines, one after the other. A check event at a matching
 * level, or a direct request event, starts the first, which fetches the review info; only if that
 * succeeds does it start the second, which launches the prompt. The two share the flow object and
 * the info through fields, so the launch relies on the request having filled both.
 */
using System.Collections;
using Velmora.Engine;

namespace Velmora;

/// <summary>
/// Asks the review flow for its rating prompt when the saga lobby shows progress at one of the two levels the
/// configuration names; errors are only logged.
/// </summary>
public sealed class InGameReviewManager : Behaviour, IAnyCheckReviewListener, IAnyRequestReviewListener
{
    Contexts _contexts = null!;
    LocalReviewFlow? _googleReviewManager;
    ReviewInfo? _myPlayReviewInfo;

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        var e = _contexts.game.CreateEntity();
        e.AddAnyCheckReviewListener(this);
        e.AddAnyRequestReviewListener(this);
    }

    public void OnAnyCheckReview(GameEntity entity)
    {
        var refs = _contexts.refs;
        // Both entries must exist before they are read; otherwise the check ends without asking.
        if (!refs.hasSagaProgression || !refs.hasConfig) return;
        var level = refs.sagaProgression.obj.currentLevel;
        var config = refs.config.value;
        // The level must match exactly: with 10 and 30 configured, level 11 asks for nothing.
        if (level == config.requestFirstReviewAtLevel || level == config.requestSecondReviewAtLevel) RequestReview();
    }

    public void OnAnyRequestReview(GameEntity entity) => RequestReview();

    public void RequestReview()
    {
        Log.Info("requesting review");
        StartCoroutine(RequestFlowOperationRoutine());
    }

    IEnumerator RequestFlowOperationRoutine()
    {
        Log.Info("requestFlowOperationRoutine");
        _googleReviewManager = new LocalReviewFlow();
        var request = _googleReviewManager.RequestReviewFlow();
        while (!request.isDone) yield return null;
        if (request.error != ReviewErrorCode.NoError)
        {
            Log.Info("review info error: " + request.error);
            yield break;
        }
        _myPlayReviewInfo = request.result;
        StartCoroutine(LaunchFlowOperationRoutine());
    }

    IEnumerator LaunchFlowOperationRoutine()
    {
        Log.Info("launchFlowOperationRoutine");
        var launch = _googleReviewManager!.LaunchReviewFlow(_myPlayReviewInfo!);
        while (!launch.isDone) yield return null;
        // Cleared before the error test, so the used info is dropped whether the launch succeeded
        // or failed.
        _myPlayReviewInfo = null;
        if (launch.error != ReviewErrorCode.NoError)
        {
            Log.Info("review launch error: " + launch.error);
            yield break;
        }
        yield return null;
    }
}
