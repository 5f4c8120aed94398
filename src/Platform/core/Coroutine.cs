using System.Collections;
using StoryHost.Platform.Core.Routines;

namespace StoryHost.Platform.Core;

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(GameBehaviour? owner, IEnumerator root)
    {
        Owner = owner;
        Root = root;
        Stack.Push(root);
    }

    internal GameBehaviour? Owner { get; }
    internal IEnumerator Root { get; }
    internal Stack<IEnumerator> Stack { get; } = new();
    internal RoutineWait Wait;
    internal double WakeAt;
    internal Func<bool>? KeepWaiting;
    internal Coroutine? Awaited;
    internal int LastStepFrame = -1;

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}

internal enum RoutineWait { NextFrame, GameTime, RealTime, Condition, EndOfFrame, FixedUpdate, Routine }
