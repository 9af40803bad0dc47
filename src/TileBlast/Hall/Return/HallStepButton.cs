using TileBlast.Engine.Core;
using TileBlast.Framework.Views;

namespace TileBlast.Hall.Return;

/// <summary>
/// A home-page button of an event that is set up once: it listens to the notices that change its face, owns its
/// steps of the hall return sequence while it lives (the fallback stands down for them) and gives them back when
/// it goes.
/// </summary>
public abstract class HallStepButton : ViewComponent
{
    [NotCloned] private bool _initDone;
    [NotCloned] private List<string>? _steps;

    /// <summary>The first call sets the button up (<see cref="SetUp"/>); later calls do nothing.</summary>
    public sealed override void Init(params object?[] objects)
    {
        if (_initDone) return;
        _initDone = true;
        base.Init(objects);
        SetUp();
    }

    /// <summary>Registers the button's listeners and steps (<see cref="Follow"/>, <see cref="OwnStep"/>) and shows its face.</summary>
    protected abstract void SetUp();

    /// <summary>The face is shown anew on each of the notices.</summary>
    protected void Follow(Action<object?> showData, params string[] notices)
    {
        foreach (var notice in notices) RegisterListener(notice, showData);
    }

    /// <summary>The step's notice runs <paramref name="run"/>, and the step is this button's while it lives.</summary>
    protected void OwnStep(string notice, Action<object?> run)
    {
        RegisterListener(notice, run);
        HallReturnSteps.Claim(notice, this);
        (_steps ??= new List<string>()).Add(notice);
    }

    protected override void OnDestroy()
    {
        if (_steps is not null)
            foreach (var step in _steps) HallReturnSteps.Release(step, this);
        base.OnDestroy();
    }
}
