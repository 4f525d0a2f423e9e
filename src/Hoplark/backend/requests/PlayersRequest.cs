/*
 * Builds the calls on "users". Registration and fetch queue directly on the server they are given,
 * while the updates and the Facebook call go through RequestQueueing.Queue and the facade's server
 * access. Registration wraps its success callback in NewUserCreatedInterupt, which runs the static
 * identity callback first. Registration and the Facebook call carry their own fields in
 * unAuthPayload, the other calls in the arguments.
 */
using TLServer.Server;

namespace TLServer.Requests;

/// <summary>The "users" endpoints: registration, fetch, updates.</summary>
public static class PlayersRequest
{
    /// <summary>Runs before the caller's success callback of a registration: the queue stores the new identity.</summary>
    static Action<ResponseObjectHandler> s_newUserCreatedServerCallback;

    /// <summary>
    /// Holds a single callback: a later call replaces it and null turns it off. It is read when the
    /// answer arrives, so it must be set by then.
    /// </summary>
    public static void SetNewUserCreatedServerCallback(Action<ResponseObjectHandler> callback) => s_newUserCreatedServerCallback = callback;

    public class UsersOptions : BaseOptions
    {
        public string[] m_playerIDs;

        public override void UpdateArgs(Dictionary<string, object> args)
        {
            base.UpdateArgs(args);
            // Written even when no ids are set, as an empty list.
            args["player_ids"] = m_playerIDs?.Cast<object>().ToList() ?? new List<object>();
        }
    }

    public class UpdateOptions : BaseOptions
    {
        public string m_countryCode;
        public string m_facebookBusinessToken;
        public string m_name;
        public string m_notificationToken;
        public string m_facebookID;
        public string m_facebookAuthCode;
        public string m_advertisingID;
        public string m_vendorID;
        public string m_adjustID;

        /// <summary>
        /// Sends only the fields that are set: with just m_name "Ann", the common arguments gain
        /// "name" and nothing else.
        /// </summary>
        public override void UpdateArgs(Dictionary<string, object> args)
        {
            base.UpdateArgs(args);
            Put(args, "country", m_countryCode);
            Put(args, "facebook_auth_code", m_facebookAuthCode);
            Put(args, "facebook_id", m_facebookID);
            Put(args, "facebook_business_token", m_facebookBusinessToken);
            Put(args, "name", m_name);
            Put(args, "push_notification_token", m_notificationToken);
            Put(args, "advertising_id", m_advertisingID);
            Put(args, "vendor_id", m_vendorID);
            Put(args, "adjust_id", m_adjustID);
        }

        /// <summary>
        /// Skips null and empty alike, so an empty string cannot be used to clear a stored value.
        /// </summary>
        static void Put(Dictionary<string, object> args, string key, string value)
        {
            if (!string.IsNullOrEmpty(value)) args[key] = value;
        }
    }

    public class UpdatePlayerAcquisitionDataOptions : BaseOptions
    {
        public string m_playerID;
        public Player.Acquisition m_acquisition;

        public override void UpdateArgs(Dictionary<string, object> args)
        {
            base.UpdateArgs(args);
            // Missing acquisition data goes out as an empty table. m_playerID is not written here
            // because the builder puts it into the request's URI object.
            args["acquisition"] = m_acquisition?.GenerateHashTable(false) ?? new Dictionary<string, object>();
        }
    }

    /// <summary>
    /// Has no UpdateArgs of its own: FacebookaAuthenticate copies these fields into the payload, so
    /// a new field must be added there too.
    /// </summary>
    public class FacebookAuthenticateOptions : BaseOptions
    {
        public string m_authPlayer;
        public string m_facebookID;
        public string m_businessToken;
        public string m_authToken;
        public string m_installID;
        public string m_locale;
        public string m_gameID;
        public string m_gameEditionID;
        public string m_gameEditionVersion;
    }

    /// <summary>Wraps a registration's success callback so that the new identity is stored first.</summary>
    public class NewUserCreatedInterupt
    {
        public Action<ResponseObjectHandler> m_successCallback;

        public NewUserCreatedInterupt(Action<ResponseObjectHandler> successCallback) => m_successCallback = successCallback;

        /// <summary>
        /// An exception in the identity step keeps the caller's callback from running.
        /// </summary>
        public void InteruptSuccessCallback(ResponseObjectHandler handler)
        {
            DoInteruptTask(handler);
            m_successCallback?.Invoke(handler);
        }

        public void DoInteruptTask(ResponseObjectHandler handler) => s_newUserCreatedServerCallback?.Invoke(handler);
    }

    /// <summary>
    /// Takes no options, so common arguments such as limit are not written. With a null server
    /// nothing is queued and no callback runs.
    /// </summary>
    public static void CreateUser(TLServer.Server.Server server, string locale, Dictionary<string, object> clientABGroups,
        Action<Dictionary<string, object>> error, Action<ResponseObjectHandler> success, Action<ResponseObjectHandler> cache)
    {
        var request = RequestQueueing.Make("POST", "users");
        request.forceDoRequest = true;
        request.unAuthPayload = new Dictionary<string, object> { ["locale"] = locale };
        // Left out when null, so the payload then has no such key instead of a null value.
        if (clientABGroups != null) request.unAuthPayload["client_ab_groups"] = clientABGroups;
        request.unAuthPayload["vendor_id"] = BackendPlatform.VendorId;
        var interupt = new NewUserCreatedInterupt(success);
        // Passes the wrapper's method, not success itself; otherwise the new identity would not be
        // stored. The 0 is the cache time-out and the -1 means no response time-out.
        server?.QueueRequest(request, "", error, interupt.InteruptSuccessCallback, cache, 0, -1);
    }

    public static void GetUsers(TLServer.Server.Server server, string playerId, UsersOptions options,
        Action<Dictionary<string, object>> error, Action<ResponseObjectHandler> success, Action<ResponseObjectHandler> cache)
    {
        var request = RequestQueueing.Make("GET", "users", playerId);
        request.ignoreFrozenRequestsFlag = true;
        options ??= new UsersOptions();
        // Needed here because this path bypasses RequestQueueing.Queue, which otherwise writes the
        // arguments.
        options.UpdateArgs(request.requestData.args);
        server?.QueueRequest(request, options.requestGroupId, error, success, cache, options.cacheTimeOut, -1);
    }

    public static void UpdateUser(string playerId, UpdateOptions options,
        Action<Dictionary<string, object>> error, Action<ResponseObjectHandler> success, Action<ResponseObjectHandler> cache)
    {
        // The player id becomes the URI object; the options supply only the changed fields and the
        // common arguments.
        RequestQueueing.Queue(RequestQueueing.Make("PUT", "users", playerId), options ?? new UpdateOptions(), error, success, cache);
    }

    public static void UpdatePlayerAcquisitionData(UpdatePlayerAcquisitionDataOptions options,
        Action<Dictionary<string, object>> error, Action<ResponseObjectHandler> success)
    {
        // Filled in before the next line, which reads m_playerID from it; null options therefore
        // give a request without a player id.
        options ??= new UpdatePlayerAcquisitionDataOptions();
        RequestQueueing.Queue(RequestQueueing.Make("PUT", "users", options.m_playerID), options, error, success, null);
    }

    public static void FacebookaAuthenticate(FacebookAuthenticateOptions options,
        Action<Dictionary<string, object>> error, Action<ResponseObjectHandler> success, Action<ResponseObjectHandler> cache)
    {
        options ??= new FacebookAuthenticateOptions();
        var request = RequestQueueing.Make("POST", "users", null, "facebook-authenticate");
        // Unset fields keep their keys with null values, unlike in UpdateOptions. Queue still
        // writes the common arguments next to this payload.
        request.unAuthPayload = new Dictionary<string, object>
        {
            ["auth_player_id"] = options.m_authPlayer,
            ["facebook_id"] = options.m_facebookID,
            ["facebook_business_token"] = options.m_businessToken,
            ["facebook_auth_code"] = options.m_authToken,
            ["install_id"] = options.m_installID,
            ["locale"] = options.m_locale,
            ["game_id"] = options.m_gameID,
            ["game_edition_id"] = options.m_gameEditionID,
            ["game_edition_version"] = options.m_gameEditionVersion,
        };
        // Overwrites the group and time-out in the caller's object, so whatever was set there has
        // no effect on this call.
        options.requestGroupId = null;
        options.cacheTimeOut = 0;
        RequestQueueing.Queue(request, options, error, success, cache);
    }
}
