using System.Globalization;
using Zorvane.Platform;

namespace Zorvane;

public static partial class ZorApp_AndroidJava
{
    /// <summary>
    /// The Java listener of one dialog button: its <c>call()</c> sends "onNativeAlertCallback" to "ZorApp" through
    /// the engine's send-message method. <see cref="data"/> is the button code and the dialog's id, "code:id", so
    /// the answer reaches the alert it belongs to.
    /// </summary>
    public abstract class NativeAlertCallback : JavaProxy
    {
        /// <summary>The message payload.</summary>
        public readonly string data;

        protected NativeAlertCallback(string interfaceName, int code, int alertId) : base(interfaceName) => data = Payload(code, alertId);

        /// <summary>The payload of an answer: the button code, ":", the dialog's id.</summary>
        public static string Payload(int code, int alertId) =>
            code.ToString(CultureInfo.InvariantCulture) + ":" + alertId.ToString(CultureInfo.InvariantCulture);

        public void call() => GetEnginePlayerClass().InvokeStaticVoid(EngineJava.SendMessageMethod, AnswerObject, AnswerMethod, data);
    }

    /// <summary>A button of the dialog ("android.content.DialogInterface$OnClickListener"); which button is known already.</summary>
    public sealed class NativeAlertClickCallback(int code, int alertId) : NativeAlertCallback("android.content.DialogInterface$OnClickListener", code, alertId)
    {
        public override JavaValue Invoke(string method, ReadOnlySpan<JavaValue> args)
        {
            if (method != "onClick" || args.Length != 2) return Unimplemented(method);
            call();
            return JavaValue.Void;
        }
    }

    /// <summary>The dialog was cancelled ("android.content.DialogInterface$OnCancelListener").</summary>
    public sealed class NativeAlertCancelCallback(int code, int alertId) : NativeAlertCallback("android.content.DialogInterface$OnCancelListener", code, alertId)
    {
        public override JavaValue Invoke(string method, ReadOnlySpan<JavaValue> args)
        {
            if (method != "onCancel" || args.Length != 1) return Unimplemented(method);
            call();
            return JavaValue.Void;
        }
    }
}
