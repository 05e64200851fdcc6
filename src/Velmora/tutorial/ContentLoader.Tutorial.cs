namespace Velmora;

// The tutorial's content: one file per step in tutorial/, and the catalogue that lists the generic steps and
// names the steps that systems and screens ask for.
internal sealed partial class ContentLoader
{
    private const string TutorialManagerFile = "catalogues/tutorialManager.json";
    private const string EnglishTexts = "English";
    private const string TutorialFocusFile = "catalogues/tutorialFocus.json";

    private void CheckTutorialStep(Obj o, TutorialStepAsset step)
    {
        if (step.message is { } m && string.IsNullOrEmpty(m.message) && string.IsNullOrEmpty(m.leanText))
            o.Error("message", "a message needs a text (message) or a phrase name (leanText)");
    }

    private void FillTutorialManager(Obj o, TutorialManagerAsset a)
    {
        FillFields(o, a, requiredByDefault: true);
        // a level the pack could not read is reported where it is named, not again here
        if (_kindsByType[typeof(LevelAsset)].incomplete) return;
        for (var i = 0; i < a.genericSteps.Count; i++)
        {
            var step = a.genericSteps[i];
            // a step that only follows another one is reached through its chain, not matched
            if (step.level != null || step.previousStep != null || _unread.Contains(step) || Reported(_fileOf[step], "level")) continue;
            o.Error($"genericSteps[{i}]", $"the step '{step.name}' names no level (a generic step is shown on its level)");
        }
    }

    /// <summary>The focus window's steps and sizes, when the pack has them: without the file no step darkens the screen.</summary>
    private void ReadTutorialFocus()
    {
        var path = Path.Combine(_root, TutorialFocusFile);
        if (!File.Exists(path)) return;
        var file = FileLabel(TutorialFocusFile);
        if (Parse(path, file) is not { } root) return;
        var o = new Obj(this, file, "", root);
        _pack.tutorialFocus.name = Path.GetFileNameWithoutExtension(TutorialFocusFile);
        FillFields(o, _pack.tutorialFocus, requiredByDefault: true);
        var size = _pack.tutorialFocus.explainEnergyRectDimensions;
        if (!(size.X > 0 && size.Y > 0 && size.X < 20 && size.Y < 20))
            o.Error("explainEnergyRectDimensions", "the window needs a width and a height above 0 and below 20 board units");
        o.Finish();
    }

    /// <summary>
    /// Once every step is read: a step's phrase name is in the English phrase table, which every other language
    /// follows, and no chain of steps comes back to where it started.
    /// </summary>
    private void CheckTutorial()
    {
        _pack.texts.TryGetValue(EnglishTexts, out var english);
        foreach (var step in _pack.tutorialSteps.Values)
        {
            var file = _fileOf[step];
            if (english != null && step.message?.leanText is { Length: > 0 } phrase && !english.ContainsKey(phrase))
                Error(file, "message.leanText", $"no phrase named '{phrase}' in {FileLabel($"{TextsFolder}/{EnglishTexts}.json")}");
            CheckChain(file, step);
        }
    }

    private void CheckChain(string file, TutorialStepAsset step)
    {
        // a chain that comes back to its start would show its steps one after another for ever
        // (told once, at the step of the ring whose name sorts first)
        var seen = new HashSet<TutorialStepAsset>(ReferenceEqualityComparer.Instance) { step };
        var first = true;
        for (var p = step.previousStep; p != null; p = p.previousStep)
        {
            if (p == step)
            {
                if (first) Error(file, "previousStep", $"the steps that follow one another from '{step.name}' come back to it");
                return;
            }
            if (!seen.Add(p)) return;
            if (string.CompareOrdinal(p.name, step.name) < 0) first = false;
        }
    }
}
