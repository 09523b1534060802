namespace Kivora.Desktop.Scripting;

public enum ScriptCommandKind { Wait, WaitFor, Click, ClickAt, Answer, Key, Type, Shot, Dump, Quit }
