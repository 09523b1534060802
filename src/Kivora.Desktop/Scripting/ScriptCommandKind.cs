/*
 * Names the script steps; ScriptParser maps one verb to each.
 */
namespace Kivora.Desktop.Scripting;

public enum ScriptCommandKind { Wait, WaitFor, Click, ClickAt, Key, Type, Shot, Dump, Quit, WaitGone, ExpectQuit }
