/*
 * Fetches products together with their categories as helper objects, so one answer is enough to
 * rebuild a whole catalogue. The delegate gets the handler itself and has to unpack it.
 */
using TLServer.Server;

namespace TLServer.Requests;

public class ProductServer : BaseServer
{
    public interface IDelegate
    {
        void GetProductsCacheSuccess(ResponseObjectHandler handler);
        void GetProductsSuccess(ResponseObjectHandler handler);
        void GetProductsFail();
    }

    readonly IDelegate m_delegate;

    public ProductServer(IDelegate productDelegate) => m_delegate = productDelegate;

    public void GetProducts(int cacheTime)
    {
        var options = new ProductRequests.GetProductsOptions { cacheTimeOut = cacheTime, requestGroupId = m_requestGroupId };
        // The callbacks are passed in the order failed, fresh, cached; swapping the last two would
        // still compile.
        ProductRequests.GetProducts(options, new CacheSearchCriteria(typeof(Product)), new[] { new CacheSearchCriteria(typeof(ProductCategory)) },
            _ => m_delegate?.GetProductsFail(), h => m_delegate?.GetProductsSuccess(h), h => m_delegate?.GetProductsCacheSuccess(h));
    }
}
