using System.Net;
using System.Net.Mail;

namespace Tarn;

// Mail through the SMTP host of the settings; nothing is built in.
public static partial class KUtil
{
    /// <summary>The mail settings; nothing until the application sets them, and then no mail is sent.</summary>
    public static KMailSettings? MailSettings { get; set; }

    /// <summary>
    /// Sends a mail over SSL through the configured host. Without settings it logs that mail is
    /// not configured and sends nothing. False when it was not sent.
    /// </summary>
    public static bool SendEMail(string mail_sender, string mail_receiver, string subject, string body)
    {
        var settings = MailSettings;
        if (settings is null || string.IsNullOrWhiteSpace(settings.Host))
        {
            KLogger.WriteWarning("Mail is not configured ({0}); nothing was sent.", KMailSettings.HostKey);
            return false;
        }
        string from = string.IsNullOrWhiteSpace(mail_sender) ? settings.From : mail_sender;
        try
        {
            using var message = new MailMessage(from, mail_receiver, subject, body);
            using var client = new SmtpClient(settings.Host, settings.Port)
            {
                EnableSsl = true,
                DeliveryMethod = SmtpDeliveryMethod.Network,
                Timeout = 15000,
            };
            if (settings.User.Length > 0) client.Credentials = new NetworkCredential(settings.User, settings.Password);
            client.Send(message);
            KLogger.Write("Mail sent to {0} through {1}:{2}.", mail_receiver, settings.Host, settings.Port);
            return true;
        }
        catch (Exception ex) when (ex is SmtpException or FormatException or InvalidOperationException or ArgumentException)
        {
            // the message names the host and the failure, never the credentials
            KLogger.WriteError("Mail to {0} through {1}:{2} failed: {3}", mail_receiver, settings.Host, settings.Port,
                ex.GetBaseException().Message);
            return false;
        }
    }
}
