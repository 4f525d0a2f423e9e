/*
 * Requests cross-promotion data with a zero cache time-out and passes each outcome to the delegate
 * given at construction. With a null delegate the request is still made and its outcomes are
 * dropped.
 */
using TLServer.Server;

namespace TLServer.Requests;

public class XPromoServer : BaseServer
{
    public interface IDelegate
    {
        void GetXPromoFromServerSuccess(ResponseObjectHandler handler);
        void GetXPromoCacheFromServer(ResponseObjectHandler handler);
        void GetXPromoFromServerFail();
    }

    readonly IDelegate m_delegate;

    public XPromoServer(IDelegate xpromoDelegate) => m_delegate = xpromoDelegate;

    public void GetXPromo(string sdkVersion)
    {
        // m_requestGroupId is inherited, so this request carries the group of its base server.
        var options = new XPromoRequest.XPromoOptions { m_tovrelSDKVersion = sdkVersion, cacheTimeOut = 0, requestGroupId = m_requestGroupId };
        XPromoRequest.RequestXPromo(options, _ => m_delegate?.GetXPromoFromServerFail(),
            h => m_delegate?.GetXPromoFromServerSuccess(h), h => m_delegate?.GetXPromoCacheFromServer(h));
    }
}
