/*
 * Requests cross promotions under this instance's group id and turns the failed, fresh and cached
 * outcomes into one delegate call each. The error details are discarded, so the delegate learns
 * only that the request failed.
 */
using TLServer.Server;

namespace TLServer.Requests;

public class CrossPromotionServer : BaseServer
{
    public interface IDelegate
    {
        void GetCrossPromotionSuccess(ResponseObjectHandler handler);
        void GetCrossPromotionCache(ResponseObjectHandler handler);
        void GetCrossPromotionFailed();
    }

    readonly IDelegate m_delegate;

    public CrossPromotionServer(IDelegate promotionDelegate) => m_delegate = promotionDelegate;

    public void GetCrossPromotion(int cacheTimeout)
    {
        var options = new BaseOptions { cacheTimeOut = cacheTimeout, requestGroupId = m_requestGroupId };
        CrossPromotionRequest.RequestCrossPromotion(options, _ => m_delegate?.GetCrossPromotionFailed(),
            h => m_delegate?.GetCrossPromotionSuccess(h), h => m_delegate?.GetCrossPromotionCache(h));
    }
}
