// Serves the peer pages, node_modules and the sample media on 127.0.0.1 and prints each result the page posts
// as one JSON line on standard output. Usage: node serve.mjs MEDIA_DIR PORT_FILE
import http from 'node:http';
import fs from 'node:fs';
import path from 'node:path';

const here = path.dirname(new URL(import.meta.url).pathname);
const media = path.resolve(process.argv[2]);
const types = { '.html': 'text/html', '.js': 'text/javascript', '.mjs': 'text/javascript', '.css': 'text/css', '.jpg': 'image/jpeg', '.json': 'application/json' };

const server = http.createServer((req, res) => {
  const url = new URL(req.url, 'http://127.0.0.1');
  if (req.method === 'POST' && url.pathname === '/result') {
    let body = '';
    req.on('data', c => { body += c; });
    req.on('end', () => {
      const at = Date.now();
      console.log(JSON.stringify({ ...JSON.parse(body), receivedAt: at }));
      res.end('ok');
    });
    return;
  }
  const root = url.pathname.startsWith('/media/') ? media : here;
  const rel = url.pathname.startsWith('/media/') ? url.pathname.slice('/media/'.length) : url.pathname.slice(1);
  const file = path.resolve(root, decodeURIComponent(rel));
  if (!file.startsWith(root + path.sep) || !fs.existsSync(file) || fs.statSync(file).isDirectory()) { res.statusCode = 404; res.end(); return; }
  res.setHeader('Content-Type', types[path.extname(file)] ?? 'application/octet-stream');
  fs.createReadStream(file).pipe(res);
});
server.listen(0, '127.0.0.1', () => fs.writeFileSync(process.argv[3], String(server.address().port)));
