using Runnel.Engine;

namespace Runnel.Tests.Engine;

/// <summary>
/// What a copy's delegates call, whichever part holds them: a button's listener, a delegate field of a behaviour,
/// an animation event. Each entry that is a method of a copied part calls the copy's; everything else (closures,
/// static methods, methods of objects outside the copy) calls exactly what the original's calls.
/// </summary>
public class CopiedDelegateTests
{
    public enum Holder { ButtonListener, Field, AnimationEvent }

    public enum Kind
    {
        MethodOfCopiedPart,
        LambdaOnCopiedPartUsingOnlyItsOwnMembers,
        ClosureOverLocal,
        MethodOfObjectOutsideTheCopy,
        StaticMethod,
        PartMethodPlusClosure,
    }

    // hits of (the original's counter, the copy's counter, the outside counter) after the copy's delegate runs once
    public static TheoryData<Holder, Kind, int, int, int> Cases()
    {
        var data = new TheoryData<Holder, Kind, int, int, int>();
        foreach (Holder h in Enum.GetValues<Holder>())
        {
            data.Add(h, Kind.MethodOfCopiedPart, 0, 1, 0);
            data.Add(h, Kind.LambdaOnCopiedPartUsingOnlyItsOwnMembers, 0, 1, 0);
            data.Add(h, Kind.ClosureOverLocal, 1, 0, 0);
            data.Add(h, Kind.MethodOfObjectOutsideTheCopy, 0, 0, 1);
            data.Add(h, Kind.StaticMethod, 0, 0, 0);
            data.Add(h, Kind.PartMethodPlusClosure, 1, 1, 0);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_copied_delegate_calls_what_the_copy_rule_says(Holder holder, Kind kind, int originalHits, int copyHits, int outsideHits)
    {
        using var t = new TempScene();
        var outside = t.scene.CreateObject("Score").AddComponent<Counter>();
        var root = t.scene.CreateObject("Slot");
        // The counter sits on a child, so the copy's counter is a different part than its holder.
        var counter = t.scene.CreateObject("Badge", root.transform).AddComponent<Counter>();
        Counter.staticHits = 0;

        var local = counter;
        Action action = kind switch
        {
            Kind.MethodOfCopiedPart => counter.Hit,
            Kind.LambdaOnCopiedPartUsingOnlyItsOwnMembers => counter.OwnLambda(),
            Kind.ClosureOverLocal => () => local.hits++,
            Kind.MethodOfObjectOutsideTheCopy => outside.Hit,
            Kind.StaticMethod => Counter.StaticHit,
            Kind.PartMethodPlusClosure => (Action)counter.Hit + (() => local.hits++),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        Attach(holder, root, action);
        t.host.RunFrames(1);

        var copy = t.scene.Instantiate(root);
        var copyCounter = copy.transform.Find("Badge")!.gameObject.GetComponent<Counter>()!;
        Run(holder, copy, t);

        Assert.Equal((originalHits, copyHits, outsideHits), (counter.hits, copyCounter.hits, outside.hits));
        Assert.Equal(kind == Kind.StaticMethod ? 1 : 0, Counter.staticHits);

        // The original's delegate is untouched by the copy.
        counter.hits = copyCounter.hits = outside.hits = 0;
        Counter.staticHits = 0;
        Run(holder, root, t);
        int expectOriginal = kind is Kind.MethodOfCopiedPart or Kind.LambdaOnCopiedPartUsingOnlyItsOwnMembers or Kind.ClosureOverLocal ? 1
            : kind == Kind.PartMethodPlusClosure ? 2 : 0;
        Assert.Equal((expectOriginal, 0), (counter.hits, copyCounter.hits));
    }

    static void Attach(Holder holder, GameObject root, Action action)
    {
        switch (holder)
        {
            case Holder.ButtonListener:
                root.AddComponent<Button>().onClick.AddListener(action);
                break;
            case Holder.Field:
                root.AddComponent<Caller>().call = action;
                break;
            case Holder.AnimationEvent:
                var animator = root.AddComponent<Animator>();
                animator.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
                animator.AddState("Press", new AnimationClip("Press", 0.5f).Event(0f, action));
                break;
        }
    }

    static void Run(Holder holder, GameObject root, TempScene t)
    {
        switch (holder)
        {
            case Holder.ButtonListener:
                root.GetComponent<Button>()!.onClick.Invoke();
                break;
            case Holder.Field:
                root.GetComponent<Caller>()!.call!();
                break;
            case Holder.AnimationEvent:
                root.GetComponent<Animator>()!.Play("Press");
                t.host.RunFrames(1);
                break;
        }
    }

    sealed class Counter : Behaviour
    {
        [ThreadStatic] public static int staticHits;
        public int hits;
        public void Hit() => hits++;
        public Action OwnLambda() => () => hits += 1;
        public static void StaticHit() => staticHits++;
    }

    sealed class Caller : Behaviour
    {
        public Action? call;
    }
}
