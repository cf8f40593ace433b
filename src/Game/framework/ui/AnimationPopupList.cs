using Nightstep.Engine;

namespace StandardAssets;

/// <summary>
/// Reveals a panel's parts one after another when the panel is shown: an ordered list of elements, each a
/// group of objects switched on together, 0.125 s of real time apart. An element can be a break point: the
/// reveal pauses after it until <see cref="RemoveLastBreakPoint"/> lets the most recently paused list go on.
/// Hiding the panel hides the revealed objects again (which ones depends on <see cref="onlyAnimationList"/>).
/// </summary>
public sealed class AnimationPopupList : Behaviour
{
    /// <summary>Real seconds between two elements.</summary>
    public const float Step = 0.125f;

    /// <summary>The ordered elements of a list.</summary>
    public sealed class Parent
    {
        public List<ChildList> childList = [];
    }

    /// <summary>One element: objects revealed together, optionally a break point.</summary>
    public sealed class ChildList
    {
        public List<SceneObject?> child = [];
        public bool isBreakPoint;
        /// <summary>Revealed by the break-point-aware reveal.</summary>
        public bool activated;
    }

    /// <summary>
    /// True: the first element is revealed without the break-point test, and hiding switches every element off
    /// and starts over. False: every element is break-point aware, and hiding switches off only elements not
    /// yet revealed, so the next showing continues where the reveal stopped.
    /// </summary>
    public bool onlyAnimationList = true;
    public Parent parentList = new();

    /// <summary>Lists paused at a break point, oldest first.</summary>
    public static readonly List<AnimationPopupList> breakPoints = [];

    int currentIndex;
    readonly Action activateElement;

    public AnimationPopupList() => activateElement = ActivateElement;

    /// <summary>Index of the next element to reveal.</summary>
    public int CurrentIndex => currentIndex;

    /// <summary>Adds an element of objects; returns the list for chaining in scene builders.</summary>
    public AnimationPopupList Add(bool isBreakPoint, params SceneObject[] objects)
    {
        var element = new ChildList { isBreakPoint = isBreakPoint };
        element.child.AddRange(objects);
        parentList.childList.Add(element);
        return this;
    }

    protected override void OnEnabled()
    {
        if (onlyAnimationList) ActivateElementOld();
        else ActivateElement();
    }

    /// <summary>Reveals the element at the current index; a break point pauses the reveal after it.</summary>
    public void ActivateElement()
    {
        var elements = parentList.childList;
        if (currentIndex >= elements.Count) return;
        var isBreakPoint = false;
        if (elements[currentIndex] is { child: { } objects } element)
        {
            isBreakPoint = element.isBreakPoint;
            element.activated = true;
            Reveal(objects);
        }
        else
        {
            WarnEmpty();
        }
        if (isBreakPoint)
        {
            AddBreakPoint();
            Log.Debug("ret");
            return;
        }
        currentIndex++;
        StartRoutine(SA.Timer(Step, activateElement));
    }

    /// <summary>Reveals the element at the current index with no break-point test; the next ones go through <see cref="ActivateElement"/>.</summary>
    public void ActivateElementOld()
    {
        var elements = parentList.childList;
        if (currentIndex >= elements.Count) return;
        if (elements[currentIndex] is { child: { } objects }) Reveal(objects);
        else WarnEmpty();
        currentIndex++;
        StartRoutine(SA.Timer(Step, activateElement));
    }

    void Reveal(List<SceneObject?> objects)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i] is { IsDestroyed: false } obj) obj.SetActive(true);
            else Log.Warning($"SA: popup list '{SceneObject.HierarchyPath}': element {currentIndex} has an empty object entry ({i}).", SceneObject);
        }
    }

    void WarnEmpty() =>
        Log.Warning($"SA: popup list '{SceneObject.HierarchyPath}': element {currentIndex} is empty (no object list).", SceneObject);

    public void AddBreakPoint() => breakPoints.Add(this);

    /// <summary>Continues the reveal, if this list's object is shown.</summary>
    public void RemoveBreakPoint()
    {
        if (SceneObject.ActiveInHierarchy) ActivateElement();
    }

    /// <summary>Resumes the list that paused last (past its break point); a list hidden meanwhile only moves past it.</summary>
    public static void RemoveLastBreakPoint()
    {
        if (breakPoints.Count == 0) return;
        var last = breakPoints[^1];
        breakPoints.RemoveAt(breakPoints.Count - 1);
        if (last.IsDestroyed) return;
        last.currentIndex++;
        last.RemoveBreakPoint();
    }

    protected override void OnDisabled()
    {
        // The pending step belongs to this showing.
        StopAllRoutines();
        if (onlyAnimationList) DisableAllChildren();
        else DisableAllChildrenOld();
    }

    /// <summary>Hides every element's objects and starts over from the first.</summary>
    public void DisableAllChildren()
    {
        var elements = parentList.childList;
        for (var e = 0; e < elements.Count; e++) Hide(elements[e]);
        currentIndex = 0;
    }

    /// <summary>Hides only elements the break-point-aware reveal has not reached; the index stays.</summary>
    public void DisableAllChildrenOld()
    {
        var elements = parentList.childList;
        for (var e = 0; e < elements.Count; e++)
        {
            if (elements[e] is { activated: false } element) Hide(element);
        }
    }

    static void Hide(ChildList? element)
    {
        if (element?.child is not { } objects) return;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i] is { IsDestroyed: false } obj) obj.SetActive(false);
        }
    }

    protected override void OnDestroyed()
    {
        // A list that goes with its scene must not take the next scene's resume.
        breakPoints.Remove(this);
    }
}
