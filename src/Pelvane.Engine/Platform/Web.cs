namespace Pelvane.Engine;

// placeholder: the HTTP and device-camera services are filled in with the input and audio work
public interface IHttpClient { }
public interface ICameraDevice { }
