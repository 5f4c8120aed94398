namespace StoryHost.Settings;

/// <summary>Build stage; 3 (Finish) is a release build.</summary>
public enum MyEnum { Developing = 0, Alpha = 1, Complete = 2, Finish = 3 }
