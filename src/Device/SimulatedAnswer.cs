namespace StoryHost.Device;

/// <summary>One answer the simulated device sent: the receiving object, the receiver and the text.</summary>
public sealed record SimulatedAnswer(string ReceiverObject, string Receiver, string Text);
