namespace StoryHost.Platform.UI.Events;

/// <summary>Calls one event method of a handler with the event's data.</summary>
public delegate void EventFunction<in T>(T handler, BaseEventData eventData);
